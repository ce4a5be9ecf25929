/*
 * Turns one JSON course block into a tree of template objects in two passes. Load parses the file
 * and hands it to a fresh instance, whose Build walks the objects depth first, creating each with
 * its sprite, colliders, audio and components. Fields that point at scene objects are only queued
 * during that walk and filled in afterwards, so a field may name an object that stands later in
 * the file. The queue and the name table belong to one load. Bad content ends the load with an
 * exception; no entry is skipped.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Valtorin.Engine.Assets;
using Valtorin.Engine.Audio;
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;
using Valtorin.Engine.Rendering;

namespace Valtorin.Scenes;

/// <summary>
/// Reads a course block ("*.block.json") into a template object tree that the spawner copies. Only the component
/// types listed in <see cref="ComponentTypes"/> can be named by a block file, and only their public fields set.
/// <para>Layout: <c>{"name": "BlockMiddle1", "objects": [ OBJECT, … ]}</c>, where OBJECT is
/// <c>{"name", "tag"?, "pos": [x, y], "rot"?: degrees, "scale"?: [x, y], "active"?: bool,
/// "sprite"?: "Art/…svg", "size"?: [w, h], "layer"?: int, "order"?: int, "color"?: [r, g, b, a],
/// "frames"?: ["Art/…svg", …], "fps"?: number,
/// "box"?: {"size": [w, h], "offset"?: [x, y], "trigger"?: bool},
/// "circle"?: {"radius": r, "offset"?: [x, y], "trigger"?: bool},
/// "polygon"?: {"points": [[x, y], …], "offset"?: [x, y], "trigger"?: bool},
/// "audio"?: {"clip": "Sounds/…wav", "loop"?: bool, "playOnEnable"?: bool},
/// "components"?: [{"type": "MoveX", "fields": {"xLimit": 3, …}}], "children"?: [ OBJECT, … ]}</c>.
/// Fields holding scene objects take the name of an object of the same block.</para>
/// </summary>
public sealed class BlockLoader
{
    /// <summary>
    /// Factories rather than instances, because each use in a block needs a component of its own.
    /// Keys match by exact case. A new entry is usable from a block file only as far as Convert or
    /// the reference pass handles the types of the fields the file sets.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<Component>> ComponentTypes = new Dictionary<string, Func<Component>>
    {
        ["Bird"] = () => new Bird(),
        ["MoveX"] = () => new MoveX(),
        ["MoveY"] = () => new MoveY(),
        ["MoveByPath"] = () => new MoveByPath(),
        ["MovePendulum"] = () => new MovePendulum(),
        ["MoveAroundItSelf"] = () => new MoveAroundItSelf(),
        ["Coin"] = () => new Coin(),
        ["ButtonSound"] = () => new ButtonSound(),
        ["DestroyPlayer"] = () => new DestroyPlayer(),
    };

    private readonly Scene scene;
    private readonly AssetCatalog assets;
    /// <summary>
    /// Scene-object fields waiting for the second pass, in the order they were read.
    /// </summary>
    private readonly List<(Component Component, FieldInfo Field, JsonElement Value)> references = new();
    /// <summary>
    /// Objects of this block by exact-case name, nested ones included. The block's own root is not
    /// entered, so its name alone cannot be referenced.
    /// </summary>
    private readonly Dictionary<string, SceneObject> byName = new(StringComparer.Ordinal);

    private BlockLoader(Scene scene, AssetCatalog assets)
    {
        this.scene = scene;
        this.assets = assets;
    }

    /// <summary>Reads one block file into a template.</summary>
    public static SceneObject Load(Scene scene, AssetCatalog assets, string path)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Build, second pass included, finishes before the parsed document is disposed, so the
        // elements it walks stay readable.
        return new BlockLoader(scene, assets).Build(doc.RootElement, path);
    }

    private SceneObject Build(JsonElement root, string path)
    {
        string name = root.GetProperty("name").GetString() ?? throw new FormatException($"{path}: the block has no name");
        SceneObject block = scene.CreateTemplate(name);
        if (root.TryGetProperty("objects", out JsonElement objects))
        {
            foreach (JsonElement o in objects.EnumerateArray())
            {
                BuildObject(o, block.Transform, path);
            }
        }
        // Runs only once the whole tree exists; resolving earlier would fail for names that come
        // later in the file.
        foreach ((Component c, FieldInfo f, JsonElement v) in references)
        {
            f.SetValue(c, ResolveReference(f.FieldType, v, path));
        }
        return block;
    }

    /// <summary>
    /// Creates the object under its parent, then recurses into its children, so position, rotation
    /// and scale are relative to the enclosing object. The path serves error messages only.
    /// </summary>
    private void BuildObject(JsonElement e, Transform parent, string path)
    {
        string name = e.GetProperty("name").GetString() ?? throw new FormatException($"{path}: an object has no name");
        SceneObject o = scene.CreateTemplate(name, parent);
        // The first object of a name wins, counting a parent before its children and then in file
        // order. With two objects called "Coin", a reference to "Coin" gets the earlier one; the
        // later one is still built.
        byName.TryAdd(name, o);
        if (e.TryGetProperty("tag", out JsonElement tag))
        {
            o.Tag = tag.GetString() ?? o.Tag;
        }
        Vector2 pos = e.TryGetProperty("pos", out JsonElement p) ? Vec2(p) : Vector2.Zero;
        o.Transform.LocalPosition = new Vector3(pos, 0f);
        if (e.TryGetProperty("rot", out JsonElement rot))
        {
            o.Transform.LocalRotation = Rotation.AboutZ(rot.GetSingle());
        }
        if (e.TryGetProperty("scale", out JsonElement scale))
        {
            Vector2 s = Vec2(scale);
            o.Transform.LocalScale = new Vector3(s.X, s.Y, 1f);
        }
        // Only an explicit false acts; true or a missing entry leaves the object as it was
        // created.
        if (e.TryGetProperty("active", out JsonElement active) && !active.GetBoolean())
        {
            o.SetActive(false);
        }
        AddSprite(o, e, path);
        AddColliders(o, e);
        if (e.TryGetProperty("audio", out JsonElement audio))
        {
            AudioSource src = o.AddComponent<AudioSource>();
            src.Clip = assets.Load<AudioClip>(audio.GetProperty("clip").GetString()!);
            src.Loop = audio.TryGetProperty("loop", out JsonElement loop) && loop.GetBoolean();
            src.PlayOnEnable = audio.TryGetProperty("playOnEnable", out JsonElement poe) && poe.GetBoolean();
        }
        if (e.TryGetProperty("components", out JsonElement comps))
        {
            foreach (JsonElement c in comps.EnumerateArray())
            {
                AddComponent(o, c, path);
            }
        }
        if (e.TryGetProperty("children", out JsonElement children))
        {
            foreach (JsonElement child in children.EnumerateArray())
            {
                BuildObject(child, o.Transform, path);
            }
        }
    }

    /// <summary>
    /// An object gets a renderer if it has a sprite, frames or both; without either, its size,
    /// layer, order, color and fps entries are ignored.
    /// </summary>
    private void AddSprite(SceneObject o, JsonElement e, string path)
    {
        if (!e.TryGetProperty("sprite", out JsonElement spriteName) && !e.TryGetProperty("frames", out _))
        {
            return;
        }
        SpriteRenderer r = o.AddComponent<SpriteRenderer>();
        // With frames alone, spriteName is a default element of kind Undefined, and calling
        // GetString on it would throw; this test lets that case through to the frames below.
        if (spriteName.ValueKind == JsonValueKind.String)
        {
            r.Sprite = assets.Load<Sprite>(spriteName.GetString()!) ?? throw new FormatException($"{path}: sprite {spriteName.GetString()} is missing");
        }
        if (e.TryGetProperty("size", out JsonElement size))
        {
            r.Size = Vec2(size);
        }
        r.SortingLayer = e.TryGetProperty("layer", out JsonElement layer) ? layer.GetInt32() : SortingLayers.Course;
        r.Order = e.TryGetProperty("order", out JsonElement order) ? order.GetInt32() : 0;
        if (e.TryGetProperty("color", out JsonElement color))
        {
            float[] c = color.Deserialize<float[]>()!;
            // Three numbers give an opaque colour: [1, 0.5, 0] gets alpha 1.
            r.Color = new Color4(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f);
        }
        if (e.TryGetProperty("frames", out JsonElement frames))
        {
            var list = new List<Sprite>();
            foreach (JsonElement f in frames.EnumerateArray())
            {
                list.Add(assets.Load<Sprite>(f.GetString()!) ?? throw new FormatException($"{path}: frame {f.GetString()} is missing"));
            }
            // A sprite named by the file stays as the starting picture; otherwise the first frame
            // takes its place, so frames without a sprite must hold at least one entry.
            r.Sprite ??= list[0];
            float fps = e.TryGetProperty("fps", out JsonElement fpsValue) ? fpsValue.GetSingle() : 8f;
            SpriteAnimator anim = o.AddComponent<SpriteAnimator>();
            // The animation is a single looping state, number 0. Four frames at the default 8 per
            // second repeat every half second.
            anim.AddState(0, list, fps, loop: true);
        }
    }

    /// <summary>
    /// The three shapes are checked independently, so one object can carry a box, a circle and a
    /// polygon together. Size, radius and points are required once their shape is present, and
    /// GetProperty throws without them; a missing offset means zero and a missing trigger means
    /// false.
    /// </summary>
    private static void AddColliders(SceneObject o, JsonElement e)
    {
        if (e.TryGetProperty("box", out JsonElement box))
        {
            BoxCollider c = o.AddComponent<BoxCollider>();
            c.Size = Vec2(box.GetProperty("size"));
            c.Offset = box.TryGetProperty("offset", out JsonElement off) ? Vec2(off) : Vector2.Zero;
            c.IsTrigger = box.TryGetProperty("trigger", out JsonElement t) && t.GetBoolean();
        }
        if (e.TryGetProperty("circle", out JsonElement circle))
        {
            CircleCollider c = o.AddComponent<CircleCollider>();
            c.Radius = circle.GetProperty("radius").GetSingle();
            c.Offset = circle.TryGetProperty("offset", out JsonElement off) ? Vec2(off) : Vector2.Zero;
            c.IsTrigger = circle.TryGetProperty("trigger", out JsonElement t) && t.GetBoolean();
        }
        if (e.TryGetProperty("polygon", out JsonElement poly))
        {
            PolygonCollider c = o.AddComponent<PolygonCollider>();
            var points = new List<Vector2>();
            foreach (JsonElement pt in poly.GetProperty("points").EnumerateArray())
            {
                points.Add(Vec2(pt));
            }
            c.Points = points;
            c.Offset = poly.TryGetProperty("offset", out JsonElement off) ? Vec2(off) : Vector2.Zero;
            c.IsTrigger = poly.TryGetProperty("trigger", out JsonElement t) && t.GetBoolean();
        }
    }

    private void AddComponent(SceneObject o, JsonElement c, string path)
    {
        string type = c.GetProperty("type").GetString() ?? "";
        if (!ComponentTypes.TryGetValue(type, out Func<Component>? make))
        {
            throw new FormatException($"{path}: \"{type}\" is not a course component");
        }
        Component comp = make();
        // Attached before its fields are set, so whatever the component does on being attached
        // sees the defaults from its own class.
        o.AddComponent(comp);
        if (!c.TryGetProperty("fields", out JsonElement fields))
        {
            return;
        }
        foreach (JsonProperty f in fields.EnumerateObject())
        {
            // The lookup is case-sensitive and finds inherited public fields too, but not
            // properties. A misspelt name stops the load instead of leaving a default unnoticed.
            FieldInfo field = comp.GetType().GetField(f.Name, BindingFlags.Public | BindingFlags.Instance)
                ?? throw new FormatException($"{path}: {type} has no field \"{f.Name}\"");
            // Reflection could write a readonly instance field, so this check is what keeps such
            // fields closed to block files.
            if (field.IsInitOnly || field.IsLiteral)
            {
                throw new FormatException($"{path}: {type}.{f.Name} cannot be set");
            }
            Type ft = field.FieldType;
            if (ft == typeof(SceneObject) || ft == typeof(Transform) || ft == typeof(List<SceneObject>))
            {
                // The clone does not depend on the lifetime of the parsed document.
                references.Add((comp, field, f.Value.Clone()));
            }
            else
            {
                field.SetValue(comp, Convert(ft, f.Value, path));
            }
        }
    }

    /// <summary>
    /// Turns a JSON value into an object the field accepts, for plain values and assets;
    /// scene-object types never reach it. A field of any other type needs a case here first.
    /// </summary>
    private object? Convert(Type t, JsonElement v, string path)
    {
        // A float? field is read like a float. Leave a nullable number or bool out of the file to
        // keep its default, since a JSON null makes the getter throw.
        Type target = Nullable.GetUnderlyingType(t) ?? t;
        if (target == typeof(float)) return v.GetSingle();
        if (target == typeof(int)) return v.GetInt32();
        if (target == typeof(bool)) return v.GetBoolean();
        if (target == typeof(string)) return v.GetString();
        // Enum names must match in case; an unknown one throws.
        if (target.IsEnum) return Enum.Parse(target, v.GetString()!, ignoreCase: false);
        if (target == typeof(Vector3))
        {
            float[] a = v.Deserialize<float[]>()!;
            // [3, 1] becomes (3, 1, 0).
            return new Vector3(a[0], a[1], a.Length > 2 ? a[2] : 0f);
        }
        if (target == typeof(AudioClip)) return assets.Load<AudioClip>(v.GetString()!);
        if (target == typeof(Sprite)) return assets.Load<Sprite>(v.GetString()!);
        throw new FormatException($"{path}: fields of type {t.Name} cannot be set from a block file");
    }

    /// <summary>
    /// A list field takes an array of names and keeps their order and repeats; the other two types
    /// take a single name.
    /// </summary>
    private object? ResolveReference(Type t, JsonElement v, string path)
    {
        if (t == typeof(List<SceneObject>))
        {
            var list = new List<SceneObject>();
            foreach (JsonElement n in v.EnumerateArray())
            {
                list.Add(Find(n.GetString(), path));
            }
            return list;
        }
        SceneObject o = Find(v.GetString(), path);
        return t == typeof(Transform) ? o.Transform : o;
    }

    private SceneObject Find(string? name, string path) =>
        name != null && byName.TryGetValue(name, out SceneObject? o) ? o : throw new FormatException($"{path}: no object named \"{name}\" in this block");

    /// <summary>
    /// Numbers after the second are ignored: [2, 3, 9] gives (2, 3), while [4] or null throws.
    /// </summary>
    private static Vector2 Vec2(JsonElement e)
    {
        float[] a = e.Deserialize<float[]>() ?? throw new FormatException("a vector is empty");
        if (a.Length < 2)
        {
            throw new FormatException("a vector needs two numbers");
        }
        return new Vector2(a[0], a[1]);
    }

    /// <summary>
    /// Writes 1.5 with a point whatever the system's culture, where some cultures would write 1,5.
    /// </summary>
    internal static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);
}
