using System.Numerics;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Player;

// Golden mode, the halo and the puddle: how the size shows on the character and the screen.
public sealed partial class MeltingManager
{
    /// <summary>Golden looks on or off; golden mode cannot start after the finish line.</summary>
    public void ToggleGoldenMode(bool on)
    {
        if (on && GameManager.CurrentGameStep == GameStep.EndLevel)
        {
            return;
        }
        _isGoldenMode = on;
        if (on)
        {
            _goldenModeFx?.Play();
        }
        else if (_goldenModeFx.IsAlive())
        {
            _goldenModeFx.Stop();
            _goldenModeFx.Clear();
        }
        if (!_hatMesh.IsAlive())
        {
            return;
        }
        _hatMesh.SetSharedMaterial(_hatMeshMatIndex, on ? _goldenHatMat : _normalHatMat);
        _hatMesh.SetSharedMaterial(_scarfMeshMatIndex, on ? _goldenHatMat : _normalScarfMat);
    }

    /// <summary>The finish line: golden mode off, halo hidden.</summary>
    public void DoEndLevel()
    {
        ToggleGoldenMode(false);
        SetHaloOpacity(0f);
    }

    /// <summary>Normal ambient, start size (with its bonus), halo and puddle hidden, the new level's lamps and rates.</summary>
    public void DoReset()
    {
        GameManager.RuntimeAmbient?.AmbientPresets?.Active(Engine, NormalAmbientTag, true);
        _isGoldenMode = false;
        _spotLights.Clear();
        _pointLights.Clear();
        SetSizeValue(_initSizeValue + StartSizeBonus);
        SetHaloOpacity(0f);
        if (_deathPuddle.IsAlive())
        {
            _deathPuddle.LocalScale = Vector3.Zero;
        }
        SetLights();
        ReadLevelRates();
    }

    private void SetHaloOpacity(float opacity)
    {
        if (_deathHaloFeedback.IsAlive())
        {
            _deathHaloFeedback.Opacity = opacity;
        }
    }
}
