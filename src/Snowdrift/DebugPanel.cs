using ImGuiNET;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform;
using Snowdrift.Platform.Raylib.Debug;

namespace Snowdrift;

/// <summary>
/// The debug options panel (F3): one window listing the options object's buttons and integer
/// fields. Integer fields are applied when Enter is pressed, so typing "150" does not set 1,
/// then 15 on the way. A reset that fails is shown in the panel and logged.
/// </summary>
public sealed class DebugPanel
{
    private readonly Engine _engine;
    private readonly ImGuiLayer _layer;
    private readonly DebugOptions _options;
    private readonly int[] _values;
    private string? _lastError;

    private DebugPanel(Engine engine, ImGuiLayer layer)
    {
        _engine = engine;
        _layer = layer;
        _options = new DebugOptions(engine) { DestroyPanel = () => layer.Visible = false };
        _values = _options.IntFields.Select(f => f.Get()).ToArray();
        layer.Submit += Draw;
    }

    /// <summary>Attaches the panel to the window's ImGui layer, when the window has one.</summary>
    public static DebugPanel? Attach(Engine engine, bool showAtStart)
    {
        ImGuiLayer? layer = engine.Services.Get<ImGuiLayer>();
        if (layer is null)
        {
            return null;
        }
        layer.Visible = showAtStart;
        return new DebugPanel(engine, layer);
    }

    private void Draw()
    {
        ImGui.SetNextWindowPos(new System.Numerics.Vector2(10, 10), ImGuiCond.FirstUseEver);
        ImGui.SetNextWindowSize(new System.Numerics.Vector2(300, 0), ImGuiCond.FirstUseEver);
        if (!ImGui.Begin("Debug options"))
        {
            ImGui.End();
            return;
        }
        foreach (DebugOptionsButton button in _options.Buttons)
        {
            if (ImGui.Button(button.Name, new System.Numerics.Vector2(-1, 0)))
            {
                Press(button);
            }
        }
        ImGui.Separator();
        for (int i = 0; i < _options.IntFields.Count; i++)
        {
            DebugOptionsIntField field = _options.IntFields[i];
            if (ImGui.InputInt(field.Name, ref _values[i], 1, 10, ImGuiInputTextFlags.EnterReturnsTrue))
            {
                field.Set(_values[i]);
                _values[i] = field.Get();
            }
        }
        if (!_engine.DataDirectory.IsMarked)
        {
            ImGui.Separator();
            ImGui.TextWrapped($"The data folder {_engine.DataDirectory.Path} has no game marker: Reset refuses to empty it.");
        }
        if (_lastError is not null)
        {
            ImGui.Separator();
            ImGui.TextWrapped(_lastError);
        }
        ImGui.End();
    }

    private void Press(DebugOptionsButton button)
    {
        try
        {
            _lastError = null;
            button.Press();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _lastError = ex.Message;
            _engine.Log.Error($"Debug option {button.Name} failed: {ex.Message}");
        }
    }
}
