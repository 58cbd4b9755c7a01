namespace Snowdrift.Platform.Tweens;

/// <summary>The engine's tweens (being written).</summary>
public sealed class TweenEngine
{
    private readonly Engine _engine;

    internal TweenEngine(Engine engine)
    {
        _engine = engine;
    }

    internal Engine Engine => _engine;

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
    }
}
