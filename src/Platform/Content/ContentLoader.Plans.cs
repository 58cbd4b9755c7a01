/*
 * Turns a template's JSON into a tree of plans once, so that later clones skip the reading, the
 * member lookup and the conversion of plain values. BuildTemplate asks PlanOf for the cached
 * ObjectPlan, which Plan and PlanComponent fill on first use, and BuildPlanned walks it to create
 * objects and components. Field values wait in the context's pending list, and SetPlannedFields
 * writes them after the tree stands. An element that is itself an instance stays raw JSON and goes
 * to BuildObject. Clones share the plans, so a plan must not change once cached.
 */
using System.Drawing;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;
using Color = Snowdrift.Platform.Mathematics.Color;

namespace Snowdrift.Platform.Content;

public sealed partial class ContentLoader
{
    /// <summary>
    /// Unlike the static member caches this is a plain Dictionary, so builds that share a loader
    /// must not run at the same time.
    /// </summary>
    private readonly Dictionary<ContentTemplate, ObjectPlan> _plans = new();

    /// <summary>
    /// A template's tree read once into what a clone needs: names, tags, layers and poses already
    /// converted, component types and members looked up, and every field value that is plain data
    /// (numbers, texts, vectors, colours, masks) converted once. Values that must be fresh per clone
    /// (lists, curves, nested data) or that point into the tree or at other content are still
    /// converted per clone, after the tree stands. Nested template instances are built the long way.
    /// A tree that fails to read throws the same errors a build would, before anything is made.
    /// </summary>
    private ObjectPlan PlanOf(ContentTemplate template)
    {
        if (!_plans.TryGetValue(template, out ObjectPlan? plan))
        {
            plan = Plan(template.RootElement, template.File, "$");
            // Stored only after Plan has returned, so a template that fails to read leaves no
            // entry and throws again at the next attempt.
            _plans[template] = plan;
        }
        return plan;
    }

    /// <summary>
    /// Mirrors BuildObject and ApplyObjectProperties, with the same keys, checks and defaults, but
    /// makes nothing in the engine. A rule changed on one side has to be changed on the other.
    /// </summary>
    private ObjectPlan Plan(JsonElement e, string file, string path)
    {
        ExpectObject(e, file, path);
        var plan = new ObjectPlan(e, path);
        // Returns before the key check. BuildObject checks and reads this element for each clone,
        // so mistakes in it show up while building and not while planning.
        if (e.TryGetProperty("template", out _))
        {
            plan.IsInstance = true;
            return plan;
        }
        CheckKeys(e, file, path, s_objectKeys);
        // The engine is null because the values converted here are plain data. ResolveInFile
        // refuses to work without one, which is why fields that may hold a "ref" are left for the
        // clone.
        var ctx = new BuildContext(null, file, isScene: false, new List<string>());
        plan.Name = e.TryGetProperty("name", out JsonElement n) ? AsString(n, file, path + ".name") : "Object";
        // A property whose key is absent stays null in the plan, and BuildPlanned then leaves the
        // new object's own value alone.
        if (e.TryGetProperty("tag", out JsonElement tag))
        {
            string t = AsString(tag, file, path + ".tag");
            if (!Settings.Tags.Contains(t))
            {
                throw new ContentException(file, path + ".tag", $"unknown tag '{t}' (the project settings list {string.Join(", ", Settings.Tags)})");
            }
            plan.Tag = t;
        }
        if (e.TryGetProperty("layer", out JsonElement layer))
        {
            plan.Layer = LayerOf(layer, file, path + ".layer");
        }
        if (e.TryGetProperty("position", out JsonElement position))
        {
            plan.Position = (Vector3)ConvertValue(position, typeof(Vector3), ctx, path + ".position")!;
        }
        if (e.TryGetProperty("rotation", out JsonElement rotation))
        {
            plan.Rotation = MathEx.FromEuler((Vector3)ConvertValue(rotation, typeof(Vector3), ctx, path + ".rotation")!);
        }
        if (e.TryGetProperty("scale", out JsonElement scale))
        {
            // A lone number is a uniform scale, so 0.5 gives (0.5, 0.5, 0.5).
            plan.Scale = scale.ValueKind == JsonValueKind.Number
                ? new Vector3(scale.GetSingle())
                : (Vector3)ConvertValue(scale, typeof(Vector3), ctx, path + ".scale")!;
        }
        if (e.TryGetProperty("active", out JsonElement active))
        {
            plan.Active = (bool)ConvertValue(active, typeof(bool), ctx, path + ".active")!;
        }
        if (e.TryGetProperty("components", out JsonElement components))
        {
            ExpectArray(components, file, path + ".components");
            int i = 0;
            foreach (JsonElement c in components.EnumerateArray())
            {
                plan.Components.Add(PlanComponent(c, ctx, $"{path}.components[{i++}]"));
            }
        }
        if (e.TryGetProperty("children", out JsonElement children))
        {
            ExpectArray(children, file, path + ".children");
            int i = 0;
            foreach (JsonElement c in children.EnumerateArray())
            {
                // The child's path extends this one, so a deep error still reads like
                // $.children[1].components[0].
                plan.Children.Add(Plan(c, file, $"{path}.children[{i++}]"));
            }
        }
        return plan;
    }

    /// <summary>
    /// Resolves the type and the members now, so an unknown component or field name fails before an
    /// object of this template is created.
    /// </summary>
    private ComponentPlan PlanComponent(JsonElement e, BuildContext ctx, string path)
    {
        ExpectObject(e, ctx.File, path);
        CheckKeys(e, ctx.File, path, "type", "enabled", "fields");
        if (!e.TryGetProperty("type", out JsonElement typeName))
        {
            throw new ContentException(ctx.File, path, "a component needs a \"type\"");
        }
        var plan = new ComponentPlan(ComponentType(AsString(typeName, ctx.File, path + ".type"), ctx.File, path + ".type"), path);
        if (e.TryGetProperty("enabled", out JsonElement enabled))
        {
            plan.Enabled = (bool)ConvertValue(enabled, typeof(bool), ctx, path + ".enabled")!;
        }
        if (e.TryGetProperty("fields", out JsonElement fields))
        {
            string fieldsPath = path + ".fields";
            ExpectObject(fields, ctx.File, fieldsPath);
            var list = new List<FieldPlan>();
            foreach (JsonProperty p in fields.EnumerateObject())
            {
                string at = $"{fieldsPath}.{p.Name}";
                MemberInfo member = FindMember(plan.Type, p.Name)
                    ?? throw new ContentException(ctx.File, at, $"unknown field '{p.Name}' of {plan.Type.Name}");
                // FindMember returns a field or a property, so what is not a FieldInfo can be cast
                // to PropertyInfo.
                Type memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
                bool ready = IsSharedValue(memberType);
                // Null has two meanings here: not converted yet, or a JSON null converted for a
                // text or a nullable member. IsReady tells them apart, so test that and not the
                // value.
                object? value = ready ? ConvertValue(p.Value, memberType, ctx, at) : null;
                list.Add(new FieldPlan(member, memberType, at, p.Value, ready, value));
            }
            // Without "fields" the array stays null, and BuildPlannedComponent then queues
            // nothing.
            plan.Fields = list.ToArray();
        }
        return plan;
    }

    /// <summary>Types whose converted value may be handed to every clone: immutable, and free of references.</summary>
    private static bool IsSharedValue(Type type)
    {
        // A nullable is judged by its inner type, as int? converts to a boxed int or null. A type
        // added to this list must also convert without an engine.
        Type t = Nullable.GetUnderlyingType(type) ?? type;
        return t == typeof(string) || t == typeof(bool) || t.IsEnum || t.IsPrimitive || t == typeof(decimal)
            || t == typeof(Color) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4)
            || t == typeof(Quaternion) || t == typeof(RectangleF) || t == typeof(LayerMask);
    }

    /// <summary>Builds a planned object and its planned children; field values are set once the whole tree stands.</summary>
    private SceneObject BuildPlanned(ObjectPlan plan, Transform? parent, BuildContext ctx, bool top)
    {
        if (plan.IsInstance)
        {
            // A template's root can be an instance as well, so top is passed on and BuildObject
            // records the object in this context.
            return BuildObject(plan.Element, parent, ctx, plan.Path, top);
        }
        SceneObject obj = ctx.Engine!.CreateObject(plan.Name, parent);
        if (top)
        {
            // Recorded at once, so that a failure further on still finds the object to destroy.
            ctx.TopObjects.Add(obj);
        }
        if (plan.Tag is { } tag)
        {
            obj.Tag = tag;
        }
        if (plan.Layer is int layer)
        {
            obj.Layer = layer;
        }
        if (plan.Position is Vector3 position)
        {
            obj.Transform.LocalPosition = position;
        }
        if (plan.Rotation is Quaternion rotation)
        {
            obj.Transform.LocalRotation = rotation;
        }
        if (plan.Scale is Vector3 scale)
        {
            obj.Transform.LocalScale = scale;
        }
        // Keeps the order of ApplyObjectProperties: pose first, then the active state, and
        // components only afterwards.
        if (plan.Active is bool active)
        {
            obj.SetActive(active);
        }
        List<ComponentPlan> components = plan.Components;
        for (int i = 0; i < components.Count; i++)
        {
            BuildPlannedComponent(obj, components[i], ctx);
        }
        List<ObjectPlan> children = plan.Children;
        for (int i = 0; i < children.Count; i++)
        {
            BuildPlanned(children[i], obj.Transform, ctx, top: false);
        }
        return obj;
    }

    private void BuildPlannedComponent(SceneObject obj, ComponentPlan plan, BuildContext ctx)
    {
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(plan.Type)!;
        }
        catch (TargetInvocationException ex)
        {
            throw new ContentException(ctx.File, plan.Path, $"{plan.Type.Name} could not be made: {ex.InnerException?.Message}", ex);
        }
        // As in BuildComponent, the flag is in place before the object receives the component.
        if (plan.Enabled is bool enabled)
        {
            component.Enabled = enabled;
        }
        obj.Attach(component);
        NoteRequired(component, ctx, plan.Path);
        if (plan.Fields is { } fields)
        {
            // The captured array belongs to the plan and serves other clones too, so
            // SetPlannedFields may only read it.
            ctx.Pending.Add(() => SetPlannedFields(component, fields, ctx));
        }
    }

    private void SetPlannedFields(Component target, FieldPlan[] fields, BuildContext ctx)
    {
        for (int i = 0; i < fields.Length; i++)
        {
            FieldPlan f = fields[i];
            // A value that is not ready is converted anew, so two clones do not share a list and a
            // "ref" is resolved in this clone's own tree.
            object? value = f.IsReady ? f.Value : ConvertValue(f.Raw, f.Type, ctx, f.Path);
            // Guards the assignment alone, since conversion errors already carry their path. A
            // property setter that throws arrives wrapped by reflection, hence InnerException.
            try
            {
                if (f.Member is FieldInfo field)
                {
                    field.SetValue(target, value);
                }
                else
                {
                    ((PropertyInfo)f.Member).SetValue(target, value);
                }
            }
            catch (TargetInvocationException ex)
            {
                throw new ContentException(ctx.File, f.Path, $"{target.GetType().Name}.{f.Member.Name} refused the value: {ex.InnerException?.Message}", ex);
            }
        }
    }

    /// <summary>
    /// Filled by Plan and only read afterwards. The nullable properties tell "not given" apart from
    /// a given default, such as a layer of 0.
    /// </summary>
    private sealed class ObjectPlan
    {
        public ObjectPlan(JsonElement element, string path)
        {
            Element = element;
            Path = path;
        }

        /// <summary>
        /// Read again for each clone when the plan is an instance, so the document behind it must
        /// stay undisposed as long as the plan is in use.
        /// </summary>
        public JsonElement Element { get; }

        public string Path { get; }

        /// <summary>An instance of another template: built the long way, with its overrides.</summary>
        public bool IsInstance { get; set; }

        public string Name { get; set; } = "Object";

        public string? Tag { get; set; }

        public int? Layer { get; set; }

        public Vector3? Position { get; set; }

        public Quaternion? Rotation { get; set; }

        public Vector3? Scale { get; set; }

        public bool? Active { get; set; }

        public List<ComponentPlan> Components { get; } = new();

        public List<ObjectPlan> Children { get; } = new();
    }

    /// <summary>
    /// Holds no component, just the recipe for one; BuildPlannedComponent makes a new instance per
    /// clone.
    /// </summary>
    private sealed class ComponentPlan
    {
        public ComponentPlan(Type type, string path)
        {
            Type = type;
            Path = path;
        }

        public Type Type { get; }

        public string Path { get; }

        public bool? Enabled { get; set; }

        public FieldPlan[]? Fields { get; set; }
    }

    /// <summary>
    /// Value counts when IsReady is true; otherwise Raw is converted for each clone, with Path for
    /// its errors.
    /// </summary>
    private sealed record FieldPlan(MemberInfo Member, Type Type, string Path, JsonElement Raw, bool IsReady, object? Value);
}
