/*
 * Reading and building are two stages. ReadTemplates and ReadScene turn JSON into plain ObjectDef
 * trees without touching a world; Build then puts those definitions into a World in a fixed order:
 * layers, templates, scene objects, field references, waking. The private fields for the current
 * file, the current entry and the parsed document are shared by the reading helpers and give error
 * messages their location, so one loader must do one load at a time. ReadObject walks an object
 * and its children, handing each nested part to its own reader, and these all draw on the small
 * range-checked readers at the end.
 */
using System.Numerics;
using System.Text.Json;

namespace NovaPatrol.Engine;

/// <summary>
/// Reads the scene (named objects, UI layout, controls, contact layers and matrix) and the templates
/// from JSON, validating everything before the first frame: an unknown component, a missing
/// template, clip or control target, or a malformed value stops the load with one clear message.
/// </summary>
public sealed class SceneLoader(ComponentRegistry registry, ParticlePresets? presets = null, IClipLibrary? clips = null)
{
    /// <summary>
    /// With no presets given the set is empty, so a particle look given by name fails to load,
    /// while one written out in full still works.
    /// </summary>
    readonly ParticlePresets presets = presets ?? new ParticlePresets();
    /// <summary>
    /// Fail puts this and the entry below into its message, so both must be set before any work
    /// that can fail.
    /// </summary>
    string file = "";
    /// <summary>
    /// A path, not just a name: ReadObject lengthens it on the way into a child and restores it on
    /// the way out.
    /// </summary>
    string entry = "";
    // What the top-level entries of the file being read are called in messages: "template" or "object".
    string kindOfEntry = "object";
    /// <summary>
    /// At passes this to each value reader, so Parse has to run before any value is read.
    /// </summary>
    JsonFile? current;

    /// <summary>
    /// From ReadScene, each name in Contacts is known to be in Layers. A caller that makes this
    /// record itself has to keep that rule.
    /// </summary>
    public sealed record SceneFile(Vector2 ReferenceResolution, List<string> Layers, List<(string, string)> Contacts, List<ObjectDef> Objects);

    /// <summary>Loads both files into the world and wakes the scene. Throws <see cref="SceneDataException"/>.</summary>
    public void Load(World world, string scenePath, string templatesPath)
    {
        // Both files are read in full before Build starts, so a fault found while reading leaves
        // the world untouched.
        var templates = ReadTemplates(templatesPath);
        var scene = ReadScene(scenePath);
        Build(world, scene, templates, scenePath, templatesPath);
    }

    /// <summary>
    /// Also takes definitions made in memory; the two paths serve only as names in messages. A
    /// failure part way leaves in the world what was already added, so a world whose build threw is
    /// not fit to be played.
    /// </summary>
    public void Build(World world, SceneFile scene, List<ObjectDef> templates, string scenePath = "scene", string templatesPath = "templates")
    {
        world.Clips = clips ?? NoClips.Instance;
        world.Ui.ReferenceResolution = scene.ReferenceResolution;
        // Layers go in before anything else, because the contact pairs, CheckLayer and
        // ObjectBuilder all work against this contact table.
        foreach (var l in scene.Layers) world.Physics.Contacts.AddLayer(l);
        foreach (var (a, b) in scene.Contacts) world.Physics.Contacts.Allow(a, b);

        // ReadScene ran last and left the scene's path here, so it is set back for template faults
        // to name the template file.
        file = templatesPath;
        foreach (var t in templates)
        {
            entry = $"template \"{t.Name}\"";
            CheckLayer(world, t);
            // Every template is added before the first is tried out below, so one template may
            // refer to another that comes later in the list.
            world.AddTemplate(new Template(t));
        }
        // Build one copy of each template now, so a bad field value shows at load and not mid-game.
        foreach (var t in templates)
        {
            entry = $"template \"{t.Name}\"";
            // Values are only parsed while reading; building a copy is what puts them to use.
            // Guard adds the template's name to a failure.
            Guard(() => { var go = world.Instantiate(t.Name, Vector3.Zero, 0); world.Destroy(go); });
        }

        file = scenePath;
        // Objects are built in one pass and their fields resolved in a second, so the first object
        // in the file can refer to the last. Resolving inside the first loop would make the order
        // of the file matter.
        var built = new List<(GameObject, ObjectDef)>();
        foreach (var o in scene.Objects)
        {
            entry = $"object \"{o.Name}\"";
            CheckLayer(world, o);
            built.Add((world.AddSceneObject(ObjectBuilder.Build(o, world.Physics.Contacts)), o));
        }
        foreach (var (go, def) in built)
        {
            entry = $"object \"{def.Name}\"";
            // By now all scene objects and templates are in the world, which is what references
            // are looked up in.
            Guard(() => ObjectBuilder.ResolveFields(go, def, world));
        }
        // Waking comes after the loop so that no object wakes while another still has unresolved
        // fields.
        world.AwakeScene();
        // The probe copies go now, before the first frame.
        world.Step(0);
    }

    /// <summary>
    /// Runs in Build and not while reading, since a template file doesn't list the layers; they
    /// come from the scene. Children are checked too, but a message names the top-level entry, as
    /// entry isn't changed on the way down. An object with no layer passes.
    /// </summary>
    void CheckLayer(World world, ObjectDef o)
    {
        if (o.Layer != null && world.Physics.Contacts.LayerOf(o.Layer) < 0)
            throw Fail($"unknown contact layer \"{o.Layer}\"");
        foreach (var c in o.Children) CheckLayer(world, c);
    }

    /// <summary>
    /// Turns the two exception types that bad data raises during building into a SceneDataException
    /// with the current file and entry. Other exceptions pass through unchanged.
    /// </summary>
    void Guard(Action action)
    {
        try { action(); }
        catch (DataException e) { throw Fail(e.Message); }
        catch (KeyNotFoundException e) { throw Fail(e.Message); }
    }

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, so it can stand in a conditional
    /// expression or a switch arm. File and entry are taken as they are at the call.
    /// </summary>
    SceneDataException Fail(string message) => new(file, entry, message);

    // ---- reading ----

    public List<ObjectDef> ReadTemplates(string path) => ReadTemplates(path, null);

    /// <summary>Reads templates held in memory (the copy of the shipped data built into the game); <paramref name="name"/> names them in messages.</summary>
    public List<ObjectDef> ReadTemplates(string name, ReadOnlyMemory<byte>? bytes)
    {
        file = name;
        // Used in messages until the first entry's name is known. ReadObject also relies on this
        // word not beginning with "object" or "template".
        entry = "file";
        kindOfEntry = "template";
        // The document is closed on return, so a definition must hold only values read out of it
        // and keep no JsonElement.
        using var doc = Parse(name, bytes);
        var root = doc.Root.Value;
        var list = new List<ObjectDef>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in Array(root, "templates", required: true))
        {
            var def = ReadObject(t);
            // ReadObject has already put entry back to its outer value, so it is set again for the
            // message. Names compare by exact case, and only top-level names are checked: children
            // may repeat a name.
            if (!names.Add(def.Name)) { entry = $"template \"{def.Name}\""; throw Fail("a second template with this name"); }
            list.Add(def);
        }
        return list;
    }

    public SceneFile ReadScene(string path) => ReadScene(path, null);

    /// <summary>
    /// With bytes given, the name is only a label for messages; with null it is the path to read
    /// from.
    /// </summary>
    public SceneFile ReadScene(string name, ReadOnlyMemory<byte>? bytes)
    {
        file = name;
        entry = "file";
        kindOfEntry = "object";
        using var doc = Parse(name, bytes);
        var root = doc.Root.Value;
        // When absent, the resolution is 480 by 686. When present, each side must be at least 1,
        // so it can't be zero. A root that is not an object gets through this line and is refused
        // by the first Array call below.
        var reference = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("referenceResolution", out var rr)
            ? Vec2(rr, "referenceResolution", 1, 16384) : new Vector2(480, 686);
        var layers = new List<string>();
        // Read before the contacts, which are checked against this list. Properties are fetched by
        // name, so their order in the file doesn't matter.
        foreach (var l in Array(root, "layers", required: false)) layers.Add(Str(l, "layers"));
        var contacts = new List<(string, string)>();
        foreach (var pair in Array(root, "contacts", required: false))
        {
            entry = "contacts";
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2) throw Fail("each contact is a pair of layer names");
            string a = Str(pair[0], "contacts"), b = Str(pair[1], "contacts");
            // With layers "ship" and "rock", the pair ["ship", "rok"] stops here, before any world
            // sees it.
            if (!layers.Contains(a) || !layers.Contains(b)) throw Fail($"unknown layer in [{a}, {b}]");
            contacts.Add((a, b));
        }
        var objects = new List<ObjectDef>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var o in Array(root, "objects", required: true))
        {
            var def = ReadObject(o);
            if (!names.Add(def.Name)) { entry = $"object \"{def.Name}\""; throw Fail("a second scene object with this name"); }
            objects.Add(def);
        }
        return new SceneFile(reference, layers, contacts, objects);
    }

    /// <summary>
    /// Also records the document in current for the value readers. The caller owns the result and
    /// disposes it.
    /// </summary>
    JsonFile Parse(string path, ReadOnlyMemory<byte>? bytes)
    {
        current = bytes is { } held ? JsonFile.Parse(path, held) : JsonFile.Read(path);
        return current;
    }

    /// <summary>
    /// Calls itself for children, so a template and a scene object may nest to any depth the parser
    /// accepts, with the same properties at each level.
    /// </summary>
    ObjectDef ReadObject(JsonElement o)
    {
        if (o.ValueKind != JsonValueKind.Object) throw Fail("an object entry must be a JSON object");
        // The name is looked up ahead of the loop, wherever it stands in the entry, so that faults
        // in the other properties can be reported under it.
        string name = o.TryGetProperty("name", out var n) ? Str(n, "name") : throw Fail("an entry has no name");
        if (name.Length == 0) throw Fail("an entry has an empty name");
        string outer = entry;
        // A top-level entry replaces "file" or "contacts" with, say, object "Ship"; its child
        // "Gun" then becomes object "Ship" > "Gun". The prefix test tells the two cases apart.
        entry = entry.StartsWith("object", StringComparison.Ordinal) || entry.StartsWith("template", StringComparison.Ordinal) ? $"{entry} > \"{name}\"" : $"{kindOfEntry} \"{name}\"";
        var def = new ObjectDef { Name = name };
        foreach (var p in o.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": break;
                case "tag": def.Tag = Str(p.Value, "tag"); break;
                case "layer": def.Layer = Str(p.Value, "layer"); break;
                case "active": def.Active = Bool(p.Value, "active"); break;
                case "position": def.Position = Vec3(p.Value, "position", -Far, Far); break;
                case "rotation": def.Rotation = Num(p.Value, "rotation", -Turns, Turns); break;
                case "scale": def.Scale = Vec3(p.Value, "scale", -Big, Big); break;
                case "body": def.Body = Bool(p.Value, "body"); break;
                case "sprite": def.Sprite = ReadSprite(p.Value); break;
                case "collider": def.Collider = ReadCollider(p.Value); break;
                case "audio": def.Audio = ReadAudio(p.Value); break;
                // A look is either written out here as an object or given as the name of a preset;
                // anything that is not an object goes to the next case, which demands a string.
                case "particles" when p.Value.ValueKind == JsonValueKind.Object: def.Particles = ReadParticles(p.Value); break;
                case "particles":
                    string preset = Str(p.Value, "particles");
                    def.Particles = presets.TryGet(preset, out var ps) ? ps : throw Fail($"unknown particle look \"{preset}\"");
                    break;
                case "ui": ReadUi(p.Value, def); break;
                case "components":
                    foreach (var c in Each(p.Value, "components")) def.Components.Add(ReadComponent(c));
                    break;
                case "children":
                    foreach (var c in Each(p.Value, "children")) def.Children.Add(ReadObject(c));
                    break;
                // Refusing unknown names means a misspelt property stops the load instead of
                // quietly leaving a default in place.
                default: throw Fail($"unknown property \"{p.Name}\"");
            }
        }
        // Checked after the loop because "layer" may come after "collider" in the file.
        if (def.Collider != null && def.Layer == null) throw Fail("a collider needs a layer");
        // Reached only on success. After a throw, entry keeps the innermost path.
        entry = outer;
        return def;
    }

    /// <summary>
    /// Checks the type and the field names against the registered class, but not whether each value
    /// suits its field; that shows when the object is built or its fields are resolved.
    /// </summary>
    ComponentDef ReadComponent(JsonElement c)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeEl)) throw Fail("a component needs a \"type\"");
        string type = Str(typeEl, "type");
        if (!registry.TryGet(type, out var clr, out var create)) throw Fail($"unknown component \"{type}\"");
        var def = new ComponentDef(type, create);
        if (c.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw Fail("\"fields\" must be an object");
            foreach (var f in fields.EnumerateObject())
            {
                if (FieldSetter.FindField(clr, f.Name) == null) throw Fail($"{type} has no field \"{f.Name}\"");
                def.Fields[f.Name] = ReadValue(f.Value, f.Name);
            }
        }
        return def;
    }

    /// <summary>
    /// The JSON kind alone decides the result, without a look at the field's type. References stay
    /// as names here and are resolved once the objects exist.
    /// </summary>
    FieldValue ReadValue(JsonElement v, string field)
    {
        switch (v.ValueKind)
        {
            // The scripts' numbers are counts, speeds and delays: a million is far past any of them.
            case JsonValueKind.Number: return new PlainValue(At(v, $"field {field}").Number(-FieldLimit, FieldLimit));
            case JsonValueKind.True: return new PlainValue(true);
            case JsonValueKind.False: return new PlainValue(false);
            case JsonValueKind.String: return new PlainValue(v.GetString()!);
            case JsonValueKind.Array:
                // Only numbers may be in a list, and an empty one gives an empty array. How many
                // the field needs isn't checked here.
                var arr = new float[v.GetArrayLength()];
                int i = 0;
                foreach (var x in v.EnumerateArray()) arr[i++] = Num(x, $"field {field}", -FieldLimit, FieldLimit);
                return new PlainValue(arr);
            case JsonValueKind.Object:
                // The keys are tried in this order and the first one found wins: an object with
                // both "ref" and "clip" becomes an ObjectRef and the clip is ignored.
                if (v.TryGetProperty("ref", out var r)) return new ObjectRef(Str(r, field));
                if (v.TryGetProperty("child", out var ch)) return new ChildRef(Str(ch, field));
                if (v.TryGetProperty("template", out var t)) return new TemplateRef(Str(t, field));
                if (v.TryGetProperty("clip", out var cl))
                {
                    string clip = Str(cl, field);
                    if (clips != null && clips.Get(clip) == null) throw Fail($"field {field}: no clip \"{clip}\"");
                    return new ClipRef(clip);
                }
                break;
        }
        // Reached by null and by an object with none of the four keys.
        throw Fail($"field \"{field}\" has a value of an unknown kind");
    }

    SpriteRenderer ReadSprite(JsonElement s)
    {
        var r = new SpriteRenderer();
        foreach (var p in Props(s, "sprite"))
            switch (p.Name)
            {
                case "name": r.Sprite = Str(p.Value, "sprite.name"); break;
                case "size": r.Size = Vec2(p.Value, "sprite.size", 0, Big); break;
                case "color": r.Color = Color(p.Value, "sprite.color"); break;
                case "visible": r.Visible = Bool(p.Value, "sprite.visible"); break;
                case "additive": r.Additive = Bool(p.Value, "sprite.additive"); break;
                case "frames": r.Frames = Whole(p.Value, "sprite.frames", 1, 256); break;
                case "fps": r.Fps = Num(p.Value, "sprite.fps", 0, 240); break;
                case "scroll": r.Scroll = Vec2(p.Value, "sprite.scroll", -Big, Big); break;
                case "order": r.Order = Whole(p.Value, "sprite.order", -10000, 10000); break;
                case "rotationOffset": r.RotationOffset = Num(p.Value, "sprite.rotationOffset", -360, 360); break;
                default: throw Fail($"unknown sprite property \"{p.Name}\"");
            }
        // Tested after the loop, so it catches both a missing name and an empty one.
        if (r.Sprite.Length == 0) throw Fail("a sprite needs a name");
        return r;
    }

    Collider ReadCollider(JsonElement c)
    {
        var col = new Collider();
        // The collider's Shape has a value even when none was read, so this flag records that the
        // file gave one. If both shapes are given, the later one sets Shape.
        bool shaped = false;
        foreach (var p in Props(c, "collider"))
            switch (p.Name)
            {
                case "circle": col.Shape = ColliderShape.Circle; col.Radius = Positive(p.Value, "collider.circle", Big); shaped = true; break;
                case "box":
                    col.Shape = ColliderShape.Box;
                    col.Size = Vec2(p.Value, "collider.box", 0, Big);
                    // The range check above lets 0 through, so [0, 5] passes it and is refused
                    // here.
                    if (col.Size.X <= 0 || col.Size.Y <= 0) throw Fail("collider.box must be positive");
                    shaped = true;
                    break;
                case "offset": col.Offset = Vec2(p.Value, "collider.offset", -Big, Big); break;
                case "enabled": col.Enabled = Bool(p.Value, "collider.enabled"); break;
                default: throw Fail($"unknown collider property \"{p.Name}\"");
            }
        if (!shaped) throw Fail("a collider needs \"circle\" or \"box\"");
        return col;
    }

    ParticleSettings ReadParticles(JsonElement v)
    {
        var s = new ParticleSettings();
        foreach (var p in Props(v, "particles"))
            switch (p.Name)
            {
                case "sprite": s.Sprite = Str(p.Value, "particles.sprite"); break;
                case "max": s.MaxParticles = Whole(p.Value, "particles.max", 1, MaxParticles); break;
                // May be larger than "max": the emitter then overwrites its oldest particles as
                // the burst goes on.
                case "burst": s.Burst = Whole(p.Value, "particles.burst", 0, MaxParticles); break;
                case "rate": s.Rate = Num(p.Value, "particles.rate", 0, 10000); break;
                case "emitFor": s.EmitDuration = Num(p.Value, "particles.emitFor", 0, 3600); break;
                // Two ends between which each particle draws its life: [0.5, 1.5] with a draw of
                // 0.25 gives 0.75 seconds. Speed and spin work the same way.
                case "life": { var a = Nums(p.Value, "particles.life", 2, 0, 60); s.LifeMin = a[0]; s.LifeMax = a[1]; break; }
                case "speed": { var a = Nums(p.Value, "particles.speed", 2, -Big, Big); s.SpeedMin = a[0]; s.SpeedMax = a[1]; break; }
                case "spin": { var a = Nums(p.Value, "particles.spin", 2, -Turns, Turns); s.SpinMin = a[0]; s.SpinMax = a[1]; break; }
                // Unlike the pairs above, this is a start and an end value, not a range to draw
                // from.
                case "size": { var a = Nums(p.Value, "particles.size", 2, 0, Big); s.SizeStart = a[0]; s.SizeEnd = a[1]; break; }
                // The full angle in degrees, centred on the object's rotation: 60 gives headings
                // up to 30 to either side.
                case "spread": s.Spread = Num(p.Value, "particles.spread", 0, 360); break;
                case "colorStart": s.ColorStart = Color(p.Value, "particles.colorStart"); break;
                case "colorEnd": s.ColorEnd = Color(p.Value, "particles.colorEnd"); break;
                // The share of velocity left after one second, since the emitter raises it to the
                // power of the frame time: 1 keeps full speed, 0.5 halves it each second, 0 stops
                // a particle on its first step.
                case "damping": s.Damping = Num(p.Value, "particles.damping", 0, 1); break;
                case "additive": s.Additive = Bool(p.Value, "particles.additive"); break;
                case "align": s.AlignToFlight = Bool(p.Value, "particles.align"); break;
                case "flash": s.Flash = Bool(p.Value, "particles.flash"); break;
                case "sizeEase":
                    s.SizeEase = Positive(p.Value, "particles.sizeEase", 100);
                    break;
                default: throw Fail($"unknown particles property \"{p.Name}\"");
            }
        return s;
    }

    AudioDef ReadAudio(JsonElement a)
    {
        var def = new AudioDef();
        foreach (var p in Props(a, "audio"))
            switch (p.Name)
            {
                case "clip":
                    def.Clip = Str(p.Value, "audio.clip");
                    if (clips != null && clips.Get(def.Clip) == null) throw Fail($"no clip \"{def.Clip}\"");
                    break;
                case "loop": def.Loop = Bool(p.Value, "audio.loop"); break;
                case "playOnAwake": def.PlayOnAwake = Bool(p.Value, "audio.playOnAwake"); break;
                case "volume": def.Volume = Num(p.Value, "audio.volume", 0, 1); break;
                default: throw Fail($"unknown audio property \"{p.Name}\"");
            }
        return def;
    }

    void ReadUi(JsonElement u, ObjectDef def)
    {
        // The kind is needed before the loop, because it decides which element is made and so
        // which properties are accepted.
        if (u.ValueKind != JsonValueKind.Object || !u.TryGetProperty("kind", out var kindEl)) throw Fail("\"ui\" needs a \"kind\" (text, image, slider, panel)");
        string kind = Str(kindEl, "ui.kind");
        UiElement e = kind switch
        {
            "text" => new UiText(),
            "image" => new UiImage(),
            "slider" => new UiSlider(),
            "panel" => new UiPanel(),
            _ => throw Fail($"unknown ui kind \"{kind}\""),
        };
        var bindings = new List<UiBindingDef>();
        // Held back until the loop ends, since "min" and "max" may follow "value" in the file.
        float? value = null;
        foreach (var p in u.EnumerateObject())
        {
            switch (p.Name)
            {
                case "kind": break;
                case "visible": e.Visible = Bool(p.Value, "ui.visible"); break;
                case "anchorMin": e.AnchorMin = Vec2(p.Value, "ui.anchorMin", -1, 2); break;
                case "anchorMax": e.AnchorMax = Vec2(p.Value, "ui.anchorMax", -1, 2); break;
                case "offsetMin": e.OffsetMin = Vec2(p.Value, "ui.offsetMin", -Pixels, Pixels); break;
                case "offsetMax": e.OffsetMax = Vec2(p.Value, "ui.offsetMax", -Pixels, Pixels); break;
                case "pixelSize": e.PixelSize = Vec2(p.Value, "ui.pixelSize", 0, Pixels); break;
                case "onClick": bindings.Add(Binding(UiEvent.Click, p.Value)); break;
                case "onPointerDown": bindings.Add(Binding(UiEvent.PointerDown, p.Value)); break;
                case "onDrag": bindings.Add(Binding(UiEvent.Drag, p.Value)); break;
                case "onPointerUp": bindings.Add(Binding(UiEvent.PointerUp, p.Value)); break;
                // The type tests here and below tie a property to its kind: "fontSize" on an image
                // matches no case and falls to the default, which reports it as unknown for an
                // image.
                case "text" when e is UiText t: t.Text = Str(p.Value, "ui.text"); break;
                case "fontSize" when e is UiText t: t.FontSize = Positive(p.Value, "ui.fontSize", 1000); break;
                case "align" when e is UiText t:
                    t.Align = Str(p.Value, "ui.align") switch
                    {
                        "left" => TextAlign.Left, "center" => TextAlign.Center, "right" => TextAlign.Right,
                        var x => throw Fail($"unknown alignment \"{x}\""),
                    };
                    break;
                case "style" when e is UiText t: t.Style = Str(p.Value, "ui.style"); break;
                case "color" when e is UiText t: t.Color = Color(p.Value, "ui.color"); break;
                case "color" when e is UiImage i: i.Color = Color(p.Value, "ui.color"); break;
                case "color" when e is UiPanel pn: pn.Color = Color(p.Value, "ui.color"); break;
                case "sprite" when e is UiImage i: i.Sprite = Str(p.Value, "ui.sprite"); break;
                case "min" when e is UiSlider s: s.MinValue = Num(p.Value, "ui.min"); break;
                case "max" when e is UiSlider s: s.MaxValue = Num(p.Value, "ui.max"); break;
                case "value" when e is UiSlider: value = Num(p.Value, "ui.value"); break;
                case "fill" when e is UiSlider s: s.FillSprite = Str(p.Value, "ui.fill"); break;
                case "frame" when e is UiSlider s: s.FrameSprite = Str(p.Value, "ui.frame"); break;
                default: throw Fail($"unknown property \"{p.Name}\" for a {kind}");
            }
        }
        if (e is UiSlider slider)
        {
            if (slider.MaxValue < slider.MinValue) throw Fail("slider max is below its min");
            // Set after both limits are known. Without a "value" the slider starts at its minimum;
            // equal limits are allowed.
            slider.Value = value ?? slider.MinValue;
        }
        def.Ui = e;
        def.UiBindings = bindings.ToArray();
    }

    UiBindingDef Binding(UiEvent ev, JsonElement v)
    {
        // "target.method": the first component of the named object that has the method.
        string s = Str(v, "control");
        // Splits at the last dot, so an object name may hold dots itself: "Menu.Start.Press" gives
        // the target "Menu.Start" and the method "Press". The next line refuses a text with no
        // dot, or with nothing before or after it.
        int dot = s.LastIndexOf('.');
        if (dot <= 0 || dot == s.Length - 1) throw Fail($"control \"{s}\" must read objectName.methodName");
        // Only the form is checked here, not whether the object or the method exists. The null
        // component leaves the choice of component open.
        return new UiBindingDef(ev, s[..dot], null, s[(dot + 1)..]);
    }

    // ---- small readers that fail with the entry named ----

    JsonElement.ArrayEnumerator Array(JsonElement root, string name, bool required)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Fail("the file must hold a JSON object");
        if (!root.TryGetProperty(name, out var v))
        {
            if (required) throw Fail($"no \"{name}\" list");
            // A default enumerator yields nothing, so callers can loop over a missing optional
            // list as if it were empty.
            return default;
        }
        if (v.ValueKind != JsonValueKind.Array) throw Fail($"\"{name}\" must be a list");
        return v.EnumerateArray();
    }

    JsonElement.ArrayEnumerator Each(JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw Fail($"\"{what}\" must be a list");

    JsonElement.ObjectEnumerator Props(JsonElement v, string what) =>
        v.ValueKind == JsonValueKind.Object ? v.EnumerateObject() : throw Fail($"\"{what}\" must be an object");

    // Generous bounds that the engine can run: world units, turns in degrees, screen pixels.
    const float Far = 10000, Big = 1000, Turns = 100000, Pixels = 100000;
    /// <summary>
    /// Caps "max" as well as "burst", and so the size of the array the emitter allocates for each
    /// effect.
    /// </summary>
    public const int MaxParticles = 4096;
    const float FieldLimit = 1e6f;

    /// <summary>
    /// Joins the value to its full path for messages, such as object "Ship" &gt; sprite.size.
    /// </summary>
    JsonEntry At(JsonElement v, string what) => new(current!, entry.Length > 0 ? $"{entry} > {what}" : what, v);

    string Str(JsonElement v, string what) => At(v, what).Text();
    bool Bool(JsonElement v, string what) => At(v, what).Flag();
    float Num(JsonElement v, string what, float min = -1e9f, float max = 1e9f) => At(v, what).Single(min, max);
    int Whole(JsonElement v, string what, int min, int max) => At(v, what).Whole(min, max);

    float Positive(JsonElement v, string what, float max = 1e9f)
    {
        // The range includes 0, so zero gets its own refusal on the next line, while a negative
        // number already fails here.
        float f = Num(v, what, 0, max);
        return f > 0 ? f : throw At(v, what).Fail("must be above 0");
    }

    float[] Nums(JsonElement v, string what, int n, float min = -1e9f, float max = 1e9f)
    {
        // The count must match exactly; a longer list is refused, not cut short.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n) throw At(v, what).Fail($"must be a list of {n} numbers");
        var r = new float[n];
        for (int i = 0; i < n; i++) r[i] = Num(v[i], what, min, max);
        return r;
    }

    Vector2 Vec2(JsonElement v, string what, float min = -1e9f, float max = 1e9f) { var a = Nums(v, what, 2, min, max); return new Vector2(a[0], a[1]); }
    Vector3 Vec3(JsonElement v, string what, float min = -1e9f, float max = 1e9f) { var a = Nums(v, what, 3, min, max); return new Vector3(a[0], a[1], a[2]); }

    Rgba Color(JsonElement v, string what)
    {
        // Three numbers mean an opaque colour: [1, 0.5, 0] gets alpha 1. Channels run from 0 to 1,
        // not to 255.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
        {
            var c3 = Nums(v, what, 3, 0, 1);
            return new Rgba(c3[0], c3[1], c3[2], 1);
        }
        // Every other shape of value ends up here, so a wrong one is told that it must be a list
        // of 4 numbers.
        var c = Nums(v, what, 4, 0, 1);
        return new Rgba(c[0], c[1], c[2], c[3]);
    }
}
