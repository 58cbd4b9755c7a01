using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Content;

public sealed partial class ContentLoader
{
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> s_required = new();

    /// <summary>The fields and properties of <paramref name="type"/> marked <see cref="RequiredAttribute"/> (base classes below <see cref="Component"/> included).</summary>
    internal static MemberInfo[] RequiredMembers(Type type) => s_required.GetOrAdd(type, static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<MemberInfo>();
        for (Type? k = t; k is not null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (MemberInfo m in k.GetFields(flags).Cast<MemberInfo>().Concat(k.GetProperties(flags)))
            {
                if (m.IsDefined(typeof(RequiredAttribute), inherit: false))
                {
                    found.Add(m);
                }
            }
        }
        return found.ToArray();
    });

    private static void NoteRequired(Component component, BuildContext ctx, string path)
    {
        if (RequiredMembers(component.GetType()).Length > 0)
        {
            ctx.WithRequired.Add((component, path));
        }
    }

    // Runs once the file's whole tree stands and its fields are set: a required field left empty
    // would otherwise surface as a feature that silently does nothing, far from its cause.
    private static void CheckRequired(BuildContext ctx)
    {
        foreach ((Component component, string path) in ctx.WithRequired)
        {
            foreach (MemberInfo member in RequiredMembers(component.GetType()))
            {
                object? value = member is FieldInfo f ? f.GetValue(component) : ((PropertyInfo)member).GetValue(component);
                if (IsSet(value))
                {
                    continue;
                }
                throw new ContentException(ctx.File, $"{path}.fields.{member.Name}",
                    $"required field '{member.Name}' of {component.GetType().Name} on '{TreePath(component.SceneObject, ctx)}' is not set");
            }
        }
        ctx.WithRequired.Clear();
    }

    private static bool IsSet(object? value) => value switch
    {
        null => false,
        Component c => c.IsAlive(),
        SceneObject o => o.IsAlive(),
        Transform t => t.IsAlive(),
        ICollection list => list.Count > 0,
        _ => true,
    };

    // The object's path from the file's top object (a scene's root objects count as tops).
    private static string TreePath(SceneObject obj, BuildContext ctx)
    {
        var names = new List<string>();
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
            if (ctx.TopObjects.Contains(t.SceneObject))
            {
                break;
            }
        }
        names.Reverse();
        return string.Join("/", names);
    }
}
