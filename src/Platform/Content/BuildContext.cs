using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Content;

/// <summary>
/// One file's part of a load: the file, the objects it built at its top (scene roots, or the
/// template's root), the field assignments waiting for the whole tree, and the chain of template
/// instances being built (to catch cycles).
/// </summary>
internal sealed class BuildContext
{
    public BuildContext(Engine? engine, string file, bool isScene, List<string> instanceChain)
    {
        Engine = engine;
        File = file;
        IsScene = isScene;
        InstanceChain = instanceChain;
    }

    /// <summary>The engine objects are built in; null while reading data assets and materials.</summary>
    public Engine? Engine { get; }

    public string File { get; }

    public bool IsScene { get; }

    public List<string> InstanceChain { get; }

    public List<SceneObject> TopObjects { get; } = new();

    public List<Action> Pending { get; } = new();

    /// <summary>Components this file made that have required fields, with the JSON path of each.</summary>
    public List<(Component Component, string Path)> WithRequired { get; } = new();

    public void RunPending()
    {
        // Assignments may queue more (an override's nested values): run until none is left.
        for (int i = 0; i < Pending.Count; i++)
        {
            Pending[i]();
        }
        Pending.Clear();
    }

    /// <summary>The object at <paramref name="path"/> in this file, or null.</summary>
    public SceneObject? Find(string path)
    {
        if (IsScene)
        {
            string[] parts = path.Split('/', 2);
            foreach (SceneObject root in TopObjects)
            {
                if (root.IsAlive() && root.Name == parts[0])
                {
                    return parts.Length == 1 ? root : root.Transform.Find(parts[1])?.SceneObject;
                }
            }
            return null;
        }
        if (TopObjects.Count == 0)
        {
            return null;
        }
        SceneObject top = TopObjects[0];
        return path.Length == 0 || path == "." ? top : top.Transform.Find(path)?.SceneObject;
    }
}
