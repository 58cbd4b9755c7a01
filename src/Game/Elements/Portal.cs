/*
 * Labels a gate with its multiplier and, on crossing, swaps its door effect for a burst; a missing
 * or dead reference skips only its own step.
 */
using System.Globalization;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Elements;

/// <summary>The gate at the end of a multiplier zone: shows the multiplier and bursts when crossed.</summary>
public sealed class Portal : Component
{
    public TextMesh? Text { get; set; }
    public ParticleSystem? CloseFx { get; set; }
    public ParticleSystem? DoorFx1 { get; set; }

    public void SetTextValue(int value)
    {
        if (Text is not null && Text.IsAlive())
        {
            // Invariant culture keeps the digits independent of the player's locale: 3 gives "x3".
            Text.Text = "x" + value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void GetCrossed()
    {
        if (CloseFx is not null && CloseFx.IsAlive())
        {
            CloseFx.Play();
        }
        if (DoorFx1 is not null && DoorFx1.IsAlive())
        {
            // Clearing removes particles already emitted too, so none linger behind the burst.
            DoorFx1.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        }
    }
}
