using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Orvane.PrototypeTemplate;

/// <summary>Colours the sprite renderer and the interface graphic on its object with an ambient's named colour <see cref="ColorID"/>.</summary>
public sealed class AmbientSprite : Component
{
    private bool _init;
    private SpriteRenderer? _spriteRenderer;
    private Graphic? _rawGraphic;

    /// <summary>The name of the ambient's custom colour this object takes.</summary>
    public string ColorID { get; set; } = string.Empty;

    protected override void OnCreated() => LookUp();

    /// <summary>Takes <paramref name="ambient"/>'s colour of <see cref="ColorID"/>: black when the ambient has no such colour.</summary>
    public void Init(AmbientMaterial ambient)
    {
        ArgumentNullException.ThrowIfNull(ambient);
        LookUp();
        SetColor(ambient.GetColor(ColorID));
    }

    /// <summary>Sets the colour of the sprite renderer and of the interface graphic, whichever are present.</summary>
    public void SetColor(Color color)
    {
        LookUp();
        if (_spriteRenderer.IsAlive())
        {
            _spriteRenderer!.Color = color;
        }
        if (_rawGraphic.IsAlive())
        {
            _rawGraphic!.Color = color;
        }
    }

    private void LookUp()
    {
        if (_init)
        {
            return;
        }
        _spriteRenderer = GetComponent<SpriteRenderer>();
        _rawGraphic = GetComponent<Graphic>();
        _init = true;
    }
}
