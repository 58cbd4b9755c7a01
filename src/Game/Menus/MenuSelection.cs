using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Menus;

/// <summary>
/// Which row of a window the keys and the gamepad are on: up and down move between the rows, the
/// confirm keys press the row's button, left and right step a row that has a value. The row the
/// window opens on is its main one; the selected row is drawn a little larger. Main thread.
/// </summary>
public sealed class MenuSelection
{
    /// <summary>How much larger the selected row is drawn.</summary>
    public const float SelectedScale = 1.12f;

    private readonly Row[] _rows;
    private readonly int _home;
    private int _index;

    /// <summary>The rows top to bottom; the window opens on <paramref name="home"/>.</summary>
    public MenuSelection(IReadOnlyList<Row> rows, int home)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(home, Math.Max(1, rows.Count));
        _rows = rows.ToArray();
        _home = home;
        _index = home;
    }

    /// <summary>The selected row's index.</summary>
    public int Index => _index;

    /// <summary>
    /// What the confirm keys press on the selected row: its button, or, on a row with only a
    /// value, the home row's button.
    /// </summary>
    public ButtonUI? Press => _rows.Length == 0 ? null : _rows[_index].Press ?? _rows[_home].Press;

    /// <summary>Back on the home row (the window opens).</summary>
    public void Reset() => Select(_home);

    /// <summary>Moves up (negative) or down (positive), stopping at the first and the last row.</summary>
    public void Move(int rows)
    {
        if (_rows.Length > 0)
        {
            Select(Math.Clamp(_index + rows, 0, _rows.Length - 1));
        }
    }

    /// <summary>Steps the selected row's value down (negative) or up (positive) as its buttons would.</summary>
    public void Step(int direction)
    {
        if (_rows.Length == 0)
        {
            return;
        }
        ButtonUI? button = direction < 0 ? _rows[_index].Decrease : _rows[_index].Increase;
        if (button.IsAlive())
        {
            button!.Button.Click();
        }
    }

    private void Select(int index)
    {
        _index = index;
        for (int i = 0; i < _rows.Length; i++)
        {
            Transform? shown = _rows[i].Shown;
            if (shown.IsAlive())
            {
                shown!.LocalScale = Vector3.One * (i == index ? SelectedScale : 1f);
            }
        }
    }

    /// <summary>One row: the button the confirm keys press, the buttons that step its value, and what is drawn larger when selected.</summary>
    public readonly record struct Row(ButtonUI? Press, ButtonUI? Decrease, ButtonUI? Increase, Transform? Shown);
}
