using System.Collections;
using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// Turns the pointer into a per-frame touch state machine with three hooks. A derived controller
/// starts the per-frame routine on its host (a live component) at the end of its constructor, and
/// the routine lives as long as the host's object stays active.
/// </summary>
public abstract class TouchControllerImpl : ITouchController
{
    private bool _touching;
    private Component? _host;

    /// <inheritdoc />
    public event Action? OnTouchStart;

    /// <inheritdoc />
    public event Action? OnTouching;

    /// <inheritdoc />
    public event Action? OnTouchEnd;

    /// <summary>True between an accepted touch start and its end.</summary>
    protected bool IsTouching => _touching;

    /// <summary>The pointer queries of the host's engine (valid once the routine was started).</summary>
    protected PointerQueries Pointer => InputWrapper.Of((_host ?? throw new InvalidOperationException("The controller has no host yet.")).Engine);

    /// <summary>An accepted touch began.</summary>
    protected abstract void DoOnTouchStart();

    /// <summary>Every frame of an accepted touch (also the first and the last).</summary>
    protected abstract void DoOnTouching();

    /// <summary>The touch ended.</summary>
    protected abstract void DoOnTouchEnd();

    /// <summary>The per-frame routine; a derived controller may replace it.</summary>
    protected virtual IEnumerator CreateRoutine() => TouchRoutine();

    /// <summary>Checks the host and starts the per-frame routine on it; the first step runs at once.</summary>
    protected void StartOn(Component? host)
    {
        Precondition.CheckNotNull(host);
        _host = host;
        host.StartRoutine(CreateRoutine());
    }

    /// <summary>Calls the touch-start subscribers.</summary>
    protected void CallOnTouchStart() => OnTouchStart?.Invoke();

    /// <summary>Calls the touching subscribers.</summary>
    protected void CallOnTouching() => OnTouching?.Invoke();

    /// <summary>Calls the touch-end subscribers.</summary>
    protected void CallOnTouchEnd() => OnTouchEnd?.Invoke();

    private IEnumerator TouchRoutine()
    {
        while (true)
        {
            PointerQueries pointer = Pointer;
            if (pointer.NonUiTouchStart)
            {
                _touching = true;
                DoOnTouchStart();
            }
            if (_touching)
            {
                DoOnTouching();
            }
            if (pointer.TouchEnd && _touching)
            {
                _touching = false;
                DoOnTouchEnd();
            }
            yield return null;
        }
    }
}
