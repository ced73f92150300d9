/*
 * Turns an ObjectDef tree into a GameObject tree by one of two paths. Scene objects go through
 * Build and then ResolveFields, which writes the field values straight into their components.
 * Template copies go through BuildClone, which resolves the fields once into a cached Pristine and
 * copies that into each clone; Reset copies it again when a clone is recycled. Every step pairs
 * objects with descriptions by position, so components and children must keep the order in which
 * Build added them.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace NovaPatrol.Engine;

/// <summary>
/// Builds objects from their description. A template keeps one pristine copy of each component with
/// the data's field values set; every spawned or recycled copy starts from those values.
/// </summary>
public static class ObjectBuilder
{
    sealed class Pristine
    {
        /// <summary>
        /// Components of the whole tree in one flat list: an object's own first, then each child's
        /// subtree in turn. A root with two components and two children with one each gives indices
        /// 0 and 1, then 2, then 3. Collect, ApplyFields and CopyTree must all walk in this order.
        /// </summary>
        public readonly List<Component> Components = new();
    }

    /// <summary>
    /// Keyed by the ObjectDef instance and held weakly, so an entry lasts no longer than its
    /// description.
    /// </summary>
    static readonly ConditionalWeakTable<ObjectDef, Pristine> pristine = new();

    /// <summary>Builds a scene object tree; references in fields are resolved later by <see cref="ResolveFields"/>.</summary>
    public static GameObject Build(ObjectDef def, ContactMatrix layers)
    {
        var go = new GameObject(def.Name);
        Configure(go, def, layers);
        foreach (var c in def.Components) go.AddComponent(c.Create());
        // Children are attached in data order, which later lets go.children[i] be matched with
        // def.Children[i].
        foreach (var child in def.Children) Build(child, layers).SetParent(go);
        return go;
    }

    internal static GameObject BuildClone(Template template, World world)
    {
        // Build leaves component fields at their constructor values and audio without a clip; the
        // next two steps fill in both.
        var go = Build(template.Def, world.Physics.Contacts);
        CopyPristine(go, template.Def, world);
        ResetAudio(go, template.Def, world.Clips);
        return go;
    }

    /// <summary>A copy's sound comes from the data, like a scene object's (an effect's bang).</summary>
    static void ResetAudio(GameObject go, ObjectDef data, IClipLibrary clips)
    {
        if (data.Audio != null && go.Audio != null) ApplyAudio(go.Audio, data.Audio, clips);
        for (int i = 0; i < data.Children.Count && i < go.children.Count; i++) ResetAudio(go.children[i], data.Children[i], clips);
    }

    static void ApplyAudio(AudioSource source, AudioDef data, IClipLibrary clips)
    {
        // A description without a clip clears the source's clip, so none is left over from earlier
        // use.
        source.Clip = data.Clip is string clip ? clips.Get(clip) : null;
        source.Loop = data.Loop;
        source.Volume = data.Volume;
        source.PlayOnAwake = data.PlayOnAwake;
    }

    /// <summary>Puts a recycled copy back into the state of a fresh one.</summary>
    internal static void Reset(GameObject go, ObjectDef def, IClipLibrary clips)
    {
        ResetTree(go, def, clips);
        // Without a cached entry, meaning no clone was ever made from this description, component
        // fields stay as they are.
        var p = pristine.TryGetValue(def, out var found) ? found : null;
        if (p != null) CopyInto(go, p);
    }

    static void ResetTree(GameObject go, ObjectDef def, IClipLibrary clips)
    {
        go.Tag = def.Tag;
        go.SetActive(def.Active);
        go.LocalPosition = def.Position;
        go.LocalRotation = def.Rotation;
        go.LocalScale = def.Scale;
        go.Body?.Reset();
        // The object keeps the parts Configure gave it and only their values are refilled; the
        // null-forgiving access relies on Configure having created a sprite whenever the
        // description has one.
        if (def.Sprite != null) go.Sprite!.CopyFrom(def.Sprite);
        if (def.Collider != null) go.Collider!.CopyFrom(def.Collider);
        go.Audio?.ResetForReuse();
        // Runs after ResetForReuse so that the data's clip, loop and volume are what the source
        // ends up with.
        if (def.Audio != null && go.Audio != null) ApplyAudio(go.Audio, def.Audio, clips);
        for (int i = 0; i < def.Children.Count && i < go.children.Count; i++) ResetTree(go.children[i], def.Children[i], clips);
    }

    static void CopyPristine(GameObject go, ObjectDef def, World world)
    {
        // The factory runs on the first clone of a description, and references are looked up in
        // that clone's world. If it throws, nothing is cached and the next clone tries again.
        var p = pristine.GetValue(def, _ => MakePristine(def, world));
        CopyInto(go, p);
    }

    static Pristine MakePristine(ObjectDef def, World world)
    {
        var p = new Pristine();
        // The full tree is built before any field is set, so a ChildRef can find its child, and
        // Collect must fill the list before ApplyFields indexes into it.
        var holder = Build(def, world.Physics.Contacts);
        Collect(holder, p.Components);
        int k = 0;
        ApplyFields(holder, def, world, ref k, p.Components);
        return p;
    }

    /// <summary>
    /// k is passed by reference so that it runs on through the recursion; restarting it per child
    /// would pair components with the wrong definitions.
    /// </summary>
    static void ApplyFields(GameObject go, ObjectDef def, World world, ref int k, List<Component> comps)
    {
        for (int i = 0; i < def.Components.Count; i++)
            ResolveComponentFields(comps[k++], def.Components[i], go, world);
        for (int i = 0; i < def.Children.Count; i++) ApplyFields(go.children[i], def.Children[i], world, ref k, comps);
    }

    static void Collect(GameObject go, List<Component> into)
    {
        into.AddRange(go.components);
        foreach (var c in go.children) Collect(c, into);
    }

    static void CopyInto(GameObject go, Pristine p)
    {
        int k = 0;
        CopyTree(go, p, ref k);
    }

    static void CopyTree(GameObject go, Pristine p, ref int k)
    {
        for (int i = 0; i < go.components.Count; i++)
        {
            var c = go.components[i];
            ComponentState.Copy(p.Components[k++], c);
            // Calls still pending from the previous use must not fire on the recycled copy.
            c.pendingCalls.Clear();
        }
        for (int i = 0; i < go.children.Count; i++) CopyTree(go.children[i], p, ref k);
    }

    static void Configure(GameObject go, ObjectDef def, ContactMatrix layers)
    {
        go.Tag = def.Tag;
        go.SetActive(def.Active);
        go.LocalPosition = def.Position;
        go.LocalRotation = def.Rotation;
        go.LocalScale = def.Scale;
        if (def.Body) go.Body = new Body2D();
        if (def.Sprite != null) { go.Sprite = new SpriteRenderer(); go.Sprite.CopyFrom(def.Sprite); }
        if (def.Collider != null)
        {
            go.Collider = new Collider();
            go.Collider.CopyFrom(def.Collider);
            if (def.Layer != null) go.Collider.Layer = layers.AddLayer(def.Layer);
            // ResetTree copies from def.Collider without looking up the layer name, so the
            // resolved layer is stored back into the description.
            def.Collider.Layer = go.Collider.Layer;
        }
        // The clip is left out because no clip library is at hand here; ApplyAudio or
        // ResolveFields sets it.
        if (def.Audio != null)
            go.Audio = new AudioSource { Loop = def.Audio.Loop, PlayOnAwake = def.Audio.PlayOnAwake, Volume = def.Audio.Volume };
        if (def.Particles != null) go.Particles = new ParticleEmitter { Settings = def.Particles };
        if (def.Ui != null) go.Ui = CloneUi(def.Ui);
    }

    /// <summary>
    /// Copies appearance and layout only; event bindings are set in ResolveFields. An element type
    /// without a case here throws.
    /// </summary>
    static UiElement CloneUi(UiElement from)
    {
        UiElement to = from switch
        {
            UiText t => new UiText { Text = t.Text, Color = t.Color, FontSize = t.FontSize, Align = t.Align, Style = t.Style },
            UiImage i => new UiImage { Sprite = i.Sprite, Color = i.Color },
            UiSlider s => new UiSlider { MinValue = s.MinValue, MaxValue = s.MaxValue, Value = s.Value, FillSprite = s.FillSprite, FrameSprite = s.FrameSprite },
            UiPanel p => new UiPanel { Color = p.Color },
            _ => throw new ArgumentException("unknown UI element"),
        };
        to.Visible = from.Visible;
        to.AnchorMin = from.AnchorMin; to.AnchorMax = from.AnchorMax;
        to.OffsetMin = from.OffsetMin; to.OffsetMax = from.OffsetMax;
        to.ScreenPosition = from.ScreenPosition; to.PixelSize = from.PixelSize;
        return to;
    }

    /// <summary>
    /// Sets the data's field values and resolves references of a scene object tree (after every scene
    /// object exists), wires UI controls and gives audio sources their clips.
    /// </summary>
    public static void ResolveFields(GameObject go, ObjectDef def, World world)
    {
        for (int i = 0; i < def.Components.Count; i++) ResolveComponentFields(go.components[i], def.Components[i], go, world);
        // An unknown clip name leaves the clip null here, whereas a ClipRef field throws.
        if (def.Audio?.Clip is string clip && go.Audio != null) go.Audio.Clip = world.Clips.Get(clip);
        if (go.Ui != null)
            foreach (var b in def.UiBindings)
            {
                var target = world.Find(b.Target) ?? throw new DataException($"control target \"{b.Target}\" not found");
                Component? comp = null;
                // The first component that fits wins. A given component name must equal the
                // runtime type's short name, so a base class name does not match; without a name,
                // having the method is enough.
                foreach (var c in target.components)
                    if (comp == null && (b.Component == null || c.GetType().Name == b.Component) && MethodTable.Has(c.GetType(), b.Method)) comp = c;
                if (comp == null) throw new DataException($"no component of \"{b.Target}\" has a method {b.Method}()");
                var binding = new ControlBinding(comp, b.Method);
                switch (b.Event)
                {
                    case UiEvent.Click: go.Ui.OnClick = binding; break;
                    case UiEvent.PointerDown: go.Ui.OnPointerDown = binding; break;
                    case UiEvent.Drag: go.Ui.OnDrag = binding; break;
                    case UiEvent.PointerUp: go.Ui.OnPointerUp = binding; break;
                }
            }
        for (int i = 0; i < def.Children.Count; i++) ResolveFields(go.children[i], def.Children[i], world);
    }

    static void ResolveComponentFields(Component c, ComponentDef def, GameObject self, World world)
    {
        foreach (var (name, value) in def.Fields)
        {
            var field = FieldSetter.FindField(c.GetType(), name)
                ?? throw new DataException($"{def.Type} has no field {name}");
            // A name that cannot be found throws rather than leaving the field unset. Clips and
            // templates are not checked against the field's type here, so a mismatch surfaces in
            // SetValue.
            object? v = value switch
            {
                PlainValue p => Convert(p.Value, field.FieldType, name),
                ObjectRef r => Part(world.Find(r.Name) ?? throw new DataException($"field {name}: no scene object \"{r.Name}\""), field.FieldType, name),
                ChildRef r => Part(FindChild(self, r.Name) ?? throw new DataException($"field {name}: no child \"{r.Name}\""), field.FieldType, name),
                ClipRef r => world.Clips.Get(r.Name) ?? throw new DataException($"field {name}: no clip \"{r.Name}\""),
                TemplateRef r => world.Templates.TryGetValue(r.Name, out var t) ? t : throw new DataException($"field {name}: no template \"{r.Name}\""),
                _ => null,
            };
            field.SetValue(c, v);
        }
    }

    /// <summary>
    /// Searches depth first and skips the starting object: a match inside the first child's subtree
    /// is returned before a second child of that name.
    /// </summary>
    static GameObject? FindChild(GameObject go, string name)
    {
        foreach (var c in go.children)
        {
            if (c.Name == name) return c;
            var deeper = FindChild(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    static object Part(GameObject go, Type type, string field)
    {
        if (type == typeof(GameObject)) return go;
        // IsInstanceOfType is false for null, so an object without UI falls through to the next
        // checks.
        if (type.IsInstanceOfType(go.Ui)) return go.Ui!;
        if (type == typeof(AudioSource) && go.Audio != null) return go.Audio;
        if (type == typeof(SpriteRenderer) && go.Sprite != null) return go.Sprite;
        foreach (var c in go.components) if (type.IsInstanceOfType(c)) return c;
        throw new DataException($"field {field}: \"{go.Name}\" has nothing of type {type.Name}");
    }

    static object Convert(object value, Type type, string field)
    {
        try
        {
            // ToInt32 rounds to nearest with halves to even, so 2.5 gives 2 and 3.5 gives 4, while
            // the int[] case below truncates, so 2.9 gives 2. The invariant culture keeps number
            // parsing independent of the machine's locale.
            if (type == typeof(int)) return System.Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
            if (type == typeof(float)) return System.Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture);
            if (type == typeof(double)) return System.Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
            if (type == typeof(bool) && value is bool b) return b;
            if (type == typeof(string) && value is string s) return s;
            if (type == typeof(Vector3) && value is float[] { Length: 3 } v3) return new Vector3(v3[0], v3[1], v3[2]);
            if (type == typeof(Vector2) && value is float[] { Length: 2 } v2) return new Vector2(v2[0], v2[1]);
            if (type == typeof(int[]) && value is float[] arr) return Array.ConvertAll(arr, x => (int)x);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            throw new DataException($"field {field}: {e.Message}");
        }
        // Reached when no case fits, such as a two-element array for a Vector3 or a number for a
        // bool.
        throw new DataException($"field {field}: a {type.Name} cannot be set from {value}");
    }
}
