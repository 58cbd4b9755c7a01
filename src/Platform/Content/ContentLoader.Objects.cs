/*
 * Builds live scene objects from JSON, both for whole scenes and for template instances.
 * BuildScene and BuildTemplate each open a BuildContext, create the tree, run the pending field
 * settings and then check the required members. That order lets a field refer to an object created
 * later in the same tree. BuildObject reads scene objects and nested instances straight from the
 * JSON, while a template's own tree goes through its cached plan. The context carries what the
 * steps share: top objects to destroy on failure, pending actions, components to check and the
 * chain of open templates.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Content;

public sealed partial class ContentLoader
{
    /// <summary>
    /// Used by BuildObject and by Plan. A key added here has to be read both in
    /// ApplyObjectProperties and in the Plan and BuildPlanned pair, or scenes and templates will
    /// treat it differently.
    /// </summary>
    private static readonly string[] s_objectKeys = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };
    /// <summary>
    /// The components and children of an instance are added to those its template brings.
    /// </summary>
    private static readonly string[] s_instanceKeys = { "template", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "overrides" };
    private static readonly string[] s_overrideKeys = { "path", "name", "tag", "layer", "active", "position", "rotation", "scale", "component", "index", "fields" };

    /// <summary>
    /// The instance chain starts empty, since a scene is not itself a template.
    /// </summary>
    private List<SceneObject> BuildScene(Engine engine, string file, JsonElement root)
    {
        var ctx = new BuildContext(engine, file, isScene: true, new List<string>());
        try
        {
            // Every scene starts from the default render settings, so one scene's fog never leaks into the next.
            RenderSettings settings = RenderSettings.Of(engine);
            settings.CopyFrom(new RenderSettings());
            if (root.TryGetProperty("renderSettings", out JsonElement rs))
            {
                // Applied at once and not queued, because the settings object already exists while
                // the scene's objects do not yet.
                SetMembers(settings, rs, ctx, "$.renderSettings");
            }
            if (root.TryGetProperty("objects", out JsonElement objects))
            {
                ExpectArray(objects, file, "$.objects");
                int i = 0;
                foreach (JsonElement o in objects.EnumerateArray())
                {
                    BuildObject(o, null, ctx, $"$.objects[{i++}]", top: true);
                }
            }
            // Pending fields run before the required check, because that check reads the values
            // these actions set.
            ctx.RunPending();
            CheckRequired(ctx);
            return ctx.TopObjects;
        }
        catch (Exception ex)
        {
            // An object is listed as a top right after it is created, so a tree that failed
            // halfway is covered too. Its children are left to the Destroy of the top.
            foreach (SceneObject o in ctx.TopObjects)
            {
                engine.Destroy(o);
            }
            // A ContentException already names its file and path and passes unchanged. Anything
            // else gets the root path, as the exact place is no longer known.
            if (ex is ContentException)
            {
                throw;
            }
            throw new ContentException(file, "$", ex.Message, ex);
        }
    }

    /// <summary>Builds a template's tree under <paramref name="parent"/>, its fields set; destroys it again on error.</summary>
    internal SceneObject BuildTemplate(ContentTemplate template, Engine engine, Transform? parent, List<string> chain, string fromFile, string fromPath)
    {
        // The chain holds the templates being built right now, outermost first. If A holds an
        // instance of B and B one of A, the third call finds A in [A, B] and reports A -> B -> A
        // instead of recursing without end.
        if (chain.Contains(template.File))
        {
            throw new ContentException(fromFile, fromPath, $"cycle of template instances: {string.Join(" -> ", chain)} -> {template.File}");
        }
        chain.Add(template.File);
        var ctx = new BuildContext(engine, template.File, isScene: false, chain);
        try
        {
            // PlanOf is called inside the try so that a failure to read the template is wrapped
            // like a build error and still leaves the chain.
            SceneObject root = BuildPlanned(PlanOf(template), parent, ctx, top: true);
            ctx.RunPending();
            // This runs before an enclosing instance applies its overrides, so a template has to
            // fill its required members itself.
            CheckRequired(ctx);
            return root;
        }
        catch (Exception ex)
        {
            foreach (SceneObject o in ctx.TopObjects)
            {
                engine.Destroy(o);
            }
            if (ex is ContentException)
            {
                throw;
            }
            throw new ContentException(template.File, "$", ex.Message, ex);
        }
        finally
        {
            // Removing the entry on success and on failure keeps the chain equal to the templates
            // still open, so two sibling instances of one template are not taken for a cycle.
            chain.RemoveAt(chain.Count - 1);
        }
    }

    /// <summary>
    /// Overrides come last so that they can also address the components and children that this same
    /// element adds.
    /// </summary>
    private SceneObject BuildObject(JsonElement e, Transform? parent, BuildContext ctx, string path, bool top)
    {
        ExpectObject(e, ctx.File, path);
        // Planning contexts have a null engine, so this method may be reached only from a real
        // build.
        Engine engine = ctx.Engine!;
        SceneObject obj;
        if (e.TryGetProperty("template", out JsonElement templateRef))
        {
            CheckKeys(e, ctx.File, path, s_instanceKeys);
            ContentTemplate template = LoadTemplate(AsString(templateRef, ctx.File, path + ".template"), ctx.File, path + ".template");
            // The instance gets its own context but shares the chain. On return its template's
            // fields are already set and its required members checked.
            obj = BuildTemplate(template, engine, parent, ctx.InstanceChain, ctx.File, path + ".template");
            // Recorded before the properties are applied, because those can throw and the cleanup
            // would then miss the object. Until BuildTemplate returns, its own context does that
            // job.
            if (top)
            {
                ctx.TopObjects.Add(obj);
            }
            ApplyObjectProperties(obj, e, ctx, path);
        }
        else
        {
            CheckKeys(e, ctx.File, path, s_objectKeys);
            string name = e.TryGetProperty("name", out JsonElement n) ? AsString(n, ctx.File, path + ".name") : "Object";
            obj = engine.CreateObject(name, parent);
            if (top)
            {
                ctx.TopObjects.Add(obj);
            }
            ApplyObjectProperties(obj, e, ctx, path);
        }
        if (e.TryGetProperty("components", out JsonElement components))
        {
            ExpectArray(components, ctx.File, path + ".components");
            int i = 0;
            foreach (JsonElement c in components.EnumerateArray())
            {
                BuildComponent(obj, c, ctx, $"{path}.components[{i++}]");
            }
        }
        if (e.TryGetProperty("children", out JsonElement children))
        {
            ExpectArray(children, ctx.File, path + ".children");
            int i = 0;
            foreach (JsonElement c in children.EnumerateArray())
            {
                BuildObject(c, obj.Transform, ctx, $"{path}.children[{i++}]", top: false);
            }
        }
        if (e.TryGetProperty("overrides", out JsonElement overrides))
        {
            ExpectArray(overrides, ctx.File, path + ".overrides");
            int i = 0;
            foreach (JsonElement o in overrides.EnumerateArray())
            {
                ApplyOverride(obj, o, ctx, $"{path}.overrides[{i++}]");
            }
        }
        return obj;
    }

    /// <summary>
    /// Touches just the properties present in the JSON, which lets plain objects, instances and
    /// overrides share it: an absent key keeps the value the engine or the template gave.
    /// </summary>
    private void ApplyObjectProperties(SceneObject obj, JsonElement e, BuildContext ctx, string path)
    {
        if (e.TryGetProperty("name", out JsonElement name))
        {
            obj.Name = AsString(name, ctx.File, path + ".name");
        }
        if (e.TryGetProperty("tag", out JsonElement tag))
        {
            string t = AsString(tag, ctx.File, path + ".tag");
            if (!Settings.Tags.Contains(t))
            {
                throw new ContentException(ctx.File, path + ".tag", $"unknown tag '{t}' (the project settings list {string.Join(", ", Settings.Tags)})");
            }
            obj.Tag = t;
        }
        if (e.TryGetProperty("layer", out JsonElement layer))
        {
            obj.Layer = LayerOf(layer, ctx.File, path + ".layer");
        }
        if (e.TryGetProperty("position", out JsonElement position))
        {
            obj.Transform.LocalPosition = (Vector3)ConvertValue(position, typeof(Vector3), ctx, path + ".position")!;
        }
        if (e.TryGetProperty("rotation", out JsonElement rotation))
        {
            // Takes three Euler angles; the four-number form works for Quaternion fields, not
            // here.
            obj.Transform.LocalRotation = MathEx.FromEuler((Vector3)ConvertValue(rotation, typeof(Vector3), ctx, path + ".rotation")!);
        }
        if (e.TryGetProperty("scale", out JsonElement scale))
        {
            // A single number scales the axes alike: 2 becomes (2, 2, 2).
            obj.Transform.LocalScale = scale.ValueKind == JsonValueKind.Number
                ? new Vector3(scale.GetSingle())
                : (Vector3)ConvertValue(scale, typeof(Vector3), ctx, path + ".scale")!;
        }
        if (e.TryGetProperty("active", out JsonElement active))
        {
            obj.SetActive((bool)ConvertValue(active, typeof(bool), ctx, path + ".active")!);
        }
    }

    private void BuildComponent(SceneObject obj, JsonElement e, BuildContext ctx, string path)
    {
        ExpectObject(e, ctx.File, path);
        CheckKeys(e, ctx.File, path, "type", "enabled", "fields");
        if (!e.TryGetProperty("type", out JsonElement typeName))
        {
            throw new ContentException(ctx.File, path, "a component needs a \"type\"");
        }
        Type type = ComponentType(AsString(typeName, ctx.File, path + ".type"), ctx.File, path + ".type");
        Component component;
        try
        {
            // An exception thrown inside the constructor arrives wrapped by reflection, so the
            // useful message is in InnerException.
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (TargetInvocationException ex)
        {
            throw new ContentException(ctx.File, path, $"{type.Name} could not be made: {ex.InnerException?.Message}", ex);
        }
        // Set before Attach, so the component already carries its flag when the object receives
        // it.
        if (e.TryGetProperty("enabled", out JsonElement enabled))
        {
            component.Enabled = (bool)ConvertValue(enabled, typeof(bool), ctx, path + ".enabled")!;
        }
        obj.Attach(component);
        NoteRequired(component, ctx, path);
        if (e.TryGetProperty("fields", out JsonElement fields))
        {
            ExpectObject(fields, ctx.File, path + ".fields");
            // Queued so that a "ref" may name an object further down the tree. The lambda keeps
            // the JsonElement, whose document must stay undisposed until the pending actions have
            // run.
            ctx.Pending.Add(() => SetMembers(component, fields, ctx, path + ".fields"));
        }
    }

    private void ApplyOverride(SceneObject instance, JsonElement e, BuildContext ctx, string path)
    {
        ExpectObject(e, ctx.File, path);
        CheckKeys(e, ctx.File, path, s_overrideKeys);
        string target = e.TryGetProperty("path", out JsonElement p) ? AsString(p, ctx.File, path + ".path") : string.Empty;
        SceneObject? obj = target.Length == 0 ? instance : instance.Transform.Find(target)?.SceneObject;
        if (obj is null)
        {
            throw new ContentException(ctx.File, path + ".path", $"dangling reference: the instance '{instance.Name}' has no object '{target}'");
        }
        // Object properties change at once; the component's fields wait with the other pending
        // ones.
        ApplyObjectProperties(obj, e, ctx, path);
        bool hasComponent = e.TryGetProperty("component", out JsonElement componentName);
        bool hasFields = e.TryGetProperty("fields", out JsonElement fields);
        if (!hasComponent)
        {
            // Fields without a component have no target, so they are refused and not ignored.
            if (hasFields)
            {
                throw new ContentException(ctx.File, path + ".fields", "fields to override need a \"component\"");
            }
            return;
        }
        Type type = ComponentType(AsString(componentName, ctx.File, path + ".component"), ctx.File, path + ".component");
        int index = e.TryGetProperty("index", out JsonElement ix) ? (int)ConvertValue(ix, typeof(int), ctx, path + ".index")! : 0;
        // Counts living components of the type or of a subclass: index 0, the default, takes the
        // first match and index 1 the second.
        Component? component = obj.Components.Where(c => type.IsInstanceOfType(c) && !c.IsDestroyed).Skip(index).FirstOrDefault();
        if (component is null)
        {
            throw new ContentException(ctx.File, path + ".component", $"dangling reference: '{obj.Name}' has no {type.Name} number {index}");
        }
        if (hasFields)
        {
            ExpectObject(fields, ctx.File, path + ".fields");
            ctx.Pending.Add(() => SetMembers(component, fields, ctx, path + ".fields"));
        }
    }

    /// <summary>
    /// A name that resolves may still belong to a data asset, so the base class is checked before
    /// callers cast an instance to Component.
    /// </summary>
    private Type ComponentType(string name, string file, string path)
    {
        Type? type = Types.Find(name, out string? problem);
        if (type is null)
        {
            throw new ContentException(file, path, $"unknown component: {problem}");
        }
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ContentException(file, path, $"unknown component: '{name}' is a data asset, not a component");
        }
        return type;
    }

    private int LayerOf(JsonElement e, string file, string path)
    {
        // The cast to uint tests both bounds at once: -1 turns into 4294967295 and fails, 31
        // passes, 32 fails. A number that fails goes on to AsString like other values.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && (uint)n < 32)
        {
            return n;
        }
        string name = AsString(e, file, path);
        int layer = Settings.LayerOf(name);
        return layer >= 0 ? layer : throw new ContentException(file, path, $"unknown layer '{name}'");
    }

    private static void ExpectArray(JsonElement e, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException(file, path, $"wrong value type: expected an array, found {Describe(e)}");
        }
    }
}
