/*
 * Reads the YAML nodes of an object's built-in components into plans. Each plan method follows one
 * path: Mapping refuses unknown keys, the values are read and checked into locals, and a closure
 * over those locals goes into a ComponentPlan through Plan. Bad input therefore fails while the
 * file is being parsed, and the closure only assigns when a scene is built, once for each build.
 * The animator and the collider also read the sprite mapping of the same object, so they are given
 * the owner's node. Button targets go into the shared _references list, and particle systems add
 * to running totals for the whole scene.
 */
using System.Numerics;
using TinyGarage.Platform.Audio;
using TinyGarage.Platform.Particles;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Scenes;
using TinyGarage.Platform.Sprites;
using YamlDotNet.RepresentationModel;

namespace TinyGarage.Platform.SceneFiles;

// The built-in components of an object: sprite, animator, collider, button, audio source and particle system.
internal sealed partial class SceneParser
{
    /// <summary>
    /// Returns the node as a mapping once each of its keys is found in the allowed list, matched
    /// exactly and with case. A misspelt key is reported at its own place instead of being passed
    /// over, so a new setting must be added to the caller's list before it can be read.
    /// </summary>
    private YamlMappingNode Mapping(YamlNode node, string field, params string[] keys)
    {
        if (node is not YamlMappingNode map)
            throw Fail(node, field, "must be a mapping");
        foreach (var key in map.Children.Keys)
        {
            // A key that is not a scalar reads as "" here and is refused like an unknown one, as
            // long as no caller allows "".
            string k = (key as YamlScalarNode)?.Value ?? "";
            if (Array.IndexOf(keys, k) < 0)
                throw Fail(key, $"{field}.{k}", $"unknown key (expected one of: {string.Join(", ", keys)})");
        }
        return map;
    }

    // A built-in component, made fresh for each object that carries it and then given what was read for it.
    private static ComponentPlan Plan<T>(Action<T, SceneBuildContext> settle)
        where T : Component, new()
    {
        // The factory captures nothing, so one plan can create a separate component for each
        // build.
        var plan = new ComponentPlan(typeof(T), static () => new T());
        // The cast holds because this plan's own factory makes a T; the settings must be run on a
        // component made by that same plan.
        plan.Settings.Add((comp, ctx) => settle((T)comp, ctx));
        return plan;
    }

    // An optional number, flag or colour of a built-in component, named "kind.key" in what is reported about it.
    private float FloatOr(YamlMappingNode map, string kind, string key, float fallback) =>
        TryGet(map, key, out var value) ? Float(value, $"{kind}.{key}") : fallback;

    /// <summary>
    /// The fallback serves only an absent key. A key that is present with a bad value is still
    /// handed to the reader, which reports it.
    /// </summary>
    private int IntOr(YamlMappingNode map, string kind, string key, int fallback) =>
        TryGet(map, key, out var value) ? Int(value, $"{kind}.{key}") : fallback;

    private bool BoolOr(YamlMappingNode map, string kind, string key, bool fallback) =>
        TryGet(map, key, out var value) ? Bool(value, $"{kind}.{key}") : fallback;

    private Color ColorOr(YamlMappingNode map, string kind, string key, Color fallback) =>
        TryGet(map, key, out var value) ? ColorOf(value, $"{kind}.{key}") : fallback;

    /// <summary>
    /// When the key is missing, value is null in spite of its type, so callers may use it only
    /// after a true result.
    /// </summary>
    private static bool TryGet(YamlMappingNode map, string key, out YamlNode value) => map.Children.TryGetValue(Key(key), out value!);

    /// <summary>
    /// The collection is read first because the picture is looked up inside it. Every property is
    /// assigned, with the defaults chosen here (order 0, white, not flipped, scale one) for absent
    /// keys.
    /// </summary>
    private ComponentPlan SpritePlan(YamlNode node)
    {
        var map = Mapping(node, "sprite", "collection", "picture", "order", "color", "flipX", "scale");
        var collection = CollectionOf(Required(map, "collection", null), "sprite.collection");
        var picture = PictureOf(collection, Required(map, "picture", null), "sprite.picture");
        int order = IntOr(map, "sprite", "order", 0);
        var color = ColorOr(map, "sprite", "color", Color.White);
        bool flip = BoolOr(map, "sprite", "flipX", false);
        var scale = TryGet(map, "scale", out var s) ? Vec3(s, "sprite.scale", 1f) : Vector3.One;
        // The collection and the picture are captured, so every sprite built from this plan is
        // given the same two, and no YAML is read again.
        return Plan<SpriteRenderer>((sprite, _) =>
        {
            sprite.SetPicture(collection, picture);
            sprite.SortingOrder = order;
            sprite.Color = color;
            sprite.FlipX = flip;
            sprite.Scale = scale;
        });
    }

    /// <summary>
    /// Frames are named by picture alone and looked up in the collection of the sprite on the same
    /// object, which is why the owner's mapping is needed. The clips are made once here and handed
    /// to each animator the plan sets up.
    /// </summary>
    private ComponentPlan AnimatorPlan(YamlNode node, YamlMappingNode owner)
    {
        var map = Mapping(node, "animator", "default", "playOnStart", "clips");
        // The sprite is looked up in the owner's YAML and not among finished plans, so it does not
        // matter which of the two keys comes first in the file.
        if (!TryGet(owner, "sprite", out var spriteNode) || spriteNode is not YamlMappingNode spriteMap || !TryGet(spriteMap, "collection", out var collectionNode))
            throw Fail(node, "animator", "needs a sprite on the same object");
        var collection = CollectionOf(collectionNode, "sprite.collection");
        // Refusing an empty list here is what lets clips[0] be taken as the default further down.
        if (Required(map, "clips", null) is not YamlSequenceNode clipNodes || clipNodes.Children.Count == 0)
            throw Fail(map, "animator.clips", "must be a list of at least one clip");
        var clips = new List<AnimationClip>();
        foreach (var clipNode in clipNodes)
        {
            var clipMap = Mapping(clipNode, "animator.clips", "name", "frames", "fps", "loop");
            string name = Text(Required(clipMap, "name", null), "animator.clips.name");
            if (Required(clipMap, "frames", null) is not YamlSequenceNode frameNodes || frameNodes.Children.Count == 0)
                throw Fail(clipMap, "animator.clips.frames", "must be a list of pictures");
            var frames = frameNodes.Select(f => PictureOf(collection, f, "animator.clips.frames")).ToList();
            // An absent fps means 10 frames a second. Zero is refused along with negative rates.
            float fps = TryGet(clipMap, "fps", out var fpsNode) ? Float(fpsNode, "animator.clips.fps") : 10f;
            if (fps <= 0)
                throw Fail(clipMap, "animator.clips.fps", "must be above 0");
            // Because of the short circuit, an absent loop key gives false, so a clip plays once
            // unless the file asks for more.
            bool loop = TryGet(clipMap, "loop", out var loopNode) && Bool(loopNode, "animator.clips.loop");
            clips.Add(new AnimationClip(name, frames, fps, loop));
        }
        var defaultClip = clips[0];
        if (TryGet(map, "default", out var d))
        {
            string name = Text(d, "animator.default");
            // Clip names are compared with case, and a name that matches none is refused instead
            // of falling back to the first clip.
            defaultClip = clips.Find(c => c.Name == name) ?? throw Fail(d, "animator.default", $"no clip named \"{name}\"");
        }
        bool playOnStart = BoolOr(map, "animator", "playOnStart", false);
        return Plan<SpriteAnimator>((animator, _) =>
        {
            foreach (var clip in clips)
                animator.AddClip(clip);
            animator.DefaultClip = defaultClip;
            animator.PlayOnStart = playOnStart;
        });
    }

    /// <summary>
    /// Works out one shape from three possible keys. A box or a sprite sets size and leaves radius
    /// at 0; a circle sets radius and leaves size at one by one. The shapes counter makes sure that
    /// just one of them was given.
    /// </summary>
    private ComponentPlan ColliderPlan(YamlNode node, YamlMappingNode owner)
    {
        var map = Mapping(node, "collider", "box", "circle", "sprite", "offset", "trigger");
        Vector2 size = Vector2.One;
        float radius = 0;
        int shapes = 0;
        if (TryGet(map, "box", out var b))
        {
            size = Vec2(b, "collider.box");
            shapes++;
        }
        if (TryGet(map, "circle", out var c))
        {
            radius = Float(c, "collider.circle");
            shapes++;
        }
        // "sprite: false" counts as no shape: beside a box it is accepted, but alone it leaves the
        // count at 0 and is refused.
        if (TryGet(map, "sprite", out var s) && Bool(s, "collider.sprite"))
        {
            if (!TryGet(owner, "sprite", out var spriteNode) || spriteNode is not YamlMappingNode spriteMap)
                throw Fail(s, "collider.sprite", "needs a sprite on the same object");
            var collection = CollectionOf(Required(spriteMap, "collection", null), "sprite.collection");
            // The size comes from the sprite's picture at parse time, so a picture swapped in
            // later does not change the collider through this plan.
            size = PictureOf(collection, Required(spriteMap, "picture", null), "sprite.picture").Size;
            if (TryGet(spriteMap, "scale", out var spriteScale))
            {
                // Read with the same arguments as in SpritePlan, so both take the same scale from
                // the node. A picture of 2 by 1 with scale x 3 and y 2 gives a collider of 6 by 2;
                // z plays no part.
                var k = Vec3(spriteScale, "sprite.scale", 1f);
                size = new Vector2(size.X * k.X, size.Y * k.Y);
            }
            shapes++;
        }
        // Box and circle together count 2 and an empty mapping counts 0, and both are refused.
        if (shapes != 1)
            throw Fail(node, "collider", "needs exactly one of box, circle or sprite: true");
        var offset = TryGet(map, "offset", out var o) ? Vec2(o, "collider.offset") : Vector2.Zero;
        bool trigger = BoolOr(map, "collider", "trigger", false);
        return Plan<Collider2D>((col, _) =>
        {
            col.Size = size;
            col.Radius = radius;
            col.Offset = offset;
            col.IsTrigger = trigger;
        });
    }

    /// <summary>
    /// Only the handler is required. The target is kept as a name while parsing and turned into an
    /// object when the scene is built.
    /// </summary>
    private ComponentPlan ButtonPlan(YamlNode node)
    {
        var map = Mapping(node, "button", "handler", "target", "enabled", "sound");
        string handler = Text(Required(map, "handler", null), "button.handler");
        string? target = null;
        if (TryGet(map, "target", out var t))
        {
            target = Text(t, "button.target");
            // The target may stand further down the file, so it cannot be looked up yet; the name
            // is noted with the wanted type, its line and the object that refers to it.
            _references.Add((target, typeof(GameObject), Line(t), _object ?? "", "button.target"));
        }
        bool enabled = BoolOr(map, "button", "enabled", true);
        // Without a sound key the clip named "tap" is looked up in the sound library; a sound that
        // is given goes through ClipOf instead.
        AudioClip? sound = TryGet(map, "sound", out var s) ? ClipOf(s, "button.sound") : _sounds.Find("tap");
        return Plan<Button>((button, ctx) =>
        {
            button.Handler = handler;
            // The context throws for a name it does not hold, so the scene's objects must be in it
            // before these settings run. Without a target the button gets null.
            button.Target = target is null ? null : ctx.Object(target);
            button.Enabled = enabled;
            button.TapSound = sound;
        });
    }

    /// <summary>
    /// A source without a clip is accepted and gets null, which leaves the clip to be set later by
    /// code. Volume defaults to 1, and both flags to false.
    /// </summary>
    private ComponentPlan AudioPlan(YamlNode node)
    {
        var map = Mapping(node, "audio", "clip", "loop", "volume", "playOnStart");
        AudioClip? clip = TryGet(map, "clip", out var c) ? ClipOf(c, "audio.clip") : null;
        bool loop = BoolOr(map, "audio", "loop", false);
        float volume = FloatOr(map, "audio", "volume", 1f);
        bool play = BoolOr(map, "audio", "playOnStart", false);
        return Plan<AudioSource>((source, _) =>
        {
            source.Clip = clip;
            source.Loop = loop;
            source.Volume = volume;
            source.PlayOnStart = play;
        });
    }

    /// <summary>
    /// Unlike the other plans, this one records an action only for keys that are present, so
    /// whatever the file leaves out keeps the value a new ParticleSystem has. A new setting needs
    /// both its name in the allowed list and a case in the switch, or it is accepted and does
    /// nothing.
    /// </summary>
    private ComponentPlan ParticlePlan(YamlNode node)
    {
        var map = Mapping(node, "particles", "picture", "order", "playOnStart", "looping", "duration", "rate", "bursts",
            "maxParticles", "lifetime", "speed", "size", "rotationSpeed", "startColor", "colorOverLifetime", "sizeOverLifetime",
            "gravity", "shape", "collides", "is3D");
        // One assignment per key, kept in file order and replayed on each system that is built.
        var settings = new List<Action<ParticleSystem>>();
        // What a system holds and emits when the file does not say, as a new ParticleSystem has it.
        int holds = DefaultParticles.MaxParticles;
        // These two follow the values that will be in force, so that a system which relies on the
        // defaults still counts towards the scene's totals.
        float emits = DefaultParticles.EmissionRate;
        foreach (var (keyNode, value) in map.Children)
        {
            // The cast cannot fail, as Mapping has already refused keys that are not scalars.
            string key = ((YamlScalarNode)keyNode).Value ?? "";
            string field = "particles." + key;
            switch (key)
            {
                case "picture":
                    var pm = Mapping(value, field, "collection", "picture");
                    var collection = CollectionOf(Required(pm, "collection", null), field + ".collection");
                    var picture = PictureOf(collection, Required(pm, "picture", null), field + ".picture");
                    settings.Add(p => p.Picture = picture);
                    break;
                case "order":
                    int order = Int(value, field);
                    settings.Add(p => p.SortingOrder = order);
                    break;
                case "playOnStart":
                    bool play = Bool(value, field);
                    settings.Add(p => p.PlayOnStart = play);
                    break;
                case "looping":
                    bool looping = Bool(value, field);
                    settings.Add(p => p.Looping = looping);
                    break;
                case "duration":
                    float duration = NotNegative(value, field);
                    settings.Add(p => p.Duration = duration);
                    break;
                case "rate":
                    float rate = NotNegative(value, field);
                    // This is the limit for one system; the sum over the scene is checked after
                    // the loop.
                    if (rate > MaxEmissionRate)
                        throw Fail(value, field, $"must be from 0 to {MaxEmissionRate} particles a second");
                    emits = rate;
                    settings.Add(p => p.EmissionRate = rate);
                    break;
                case "bursts":
                    if (value is not YamlSequenceNode burstNodes)
                        throw Fail(value, field, "must be a list of { time, count }");
                    var bursts = new List<(float, int)>();
                    foreach (var b in burstNodes)
                    {
                        var bm = Mapping(b, field, "time", "count");
                        // A burst without a time happens at 0, but its count must be given and is
                        // held to the same ceiling as maxParticles.
                        bursts.Add((TryGet(bm, "time", out var bt) ? NotNegative(bt, field + ".time") : 0f, Count(Required(bm, "count", null), field + ".count", MaxParticles)));
                    }
                    // The file may list bursts in whatever order; times 2 and 0.5 are handed over
                    // as 0.5 and 2. The sort is not stable, so bursts at equal times may change
                    // places.
                    bursts.Sort((x, y) => x.Item1.CompareTo(y.Item1));
                    settings.Add(p => p.Bursts = bursts);
                    break;
                case "maxParticles":
                    int max = Count(value, field, MaxParticles);
                    holds = max;
                    settings.Add(p => p.MaxParticles = max);
                    break;
                case "lifetime":
                    var life = Range(value, field, notNegative: true);
                    settings.Add(p => p.Lifetime = life);
                    break;
                case "speed":
                    var speed = Range(value, field, notNegative: true);
                    settings.Add(p => p.Speed = speed);
                    break;
                case "size":
                    var size = Range(value, field, notNegative: true);
                    settings.Add(p => p.Size = size);
                    break;
                case "rotationSpeed":
                    var spin = Range(value, field);
                    settings.Add(p => p.RotationSpeed = spin);
                    break;
                case "startColor":
                    var start = ColorOf(value, field);
                    settings.Add(p => p.StartColor = start);
                    break;
                case "colorOverLifetime":
                    // The pattern demands a list of exactly two items, which makes both index
                    // reads below it valid.
                    if (value is not YamlSequenceNode { Children.Count: 2 } cs)
                        throw Fail(value, field, "must be two colours [from, to]");
                    var (c0, c1) = (ColorOf(cs[0], field), ColorOf(cs[1], field));
                    settings.Add(p => p.ColorOverLifetime = (c0, c1));
                    break;
                case "sizeOverLifetime":
                    var so = Vec2(value, field);
                    settings.Add(p => p.SizeOverLifetime = (so.X, so.Y));
                    break;
                case "gravity":
                    var g = Vec3(value, field, 0f);
                    settings.Add(p => p.Gravity = g);
                    break;
                case "shape":
                    var shape = ShapeOf(value, field);
                    settings.Add(p => p.Shape = shape);
                    break;
                case "collides":
                    bool collides = Bool(value, field);
                    settings.Add(p => p.CollidesWithWorld = collides);
                    break;
                case "is3D":
                    bool is3D = Bool(value, field);
                    settings.Add(p => p.Is3D = is3D);
                    break;
            }
        }
        // Done after the loop, when both numbers are final whatever the order of the keys. Burst
        // counts are not part of the emission figure.
        AddToSceneTotals(map, holds, emits);
        return Plan<ParticleSystem>((system, _) =>
        {
            foreach (var s in settings)
                s(system);
        });
    }

    /// <summary>
    /// Kept only to read defaults from. It is shared by all parsing, so it must not be changed, or
    /// the totals would no longer match what a new system has.
    /// </summary>
    private static readonly ParticleSystem DefaultParticles = new();

    // Each system is within its own limits; together they are held to the scene's, named at the system that passes one.
    private void AddToSceneTotals(YamlMappingNode map, int holds, float emits)
    {
        // A system counts as at least one particle, so a long list of systems that hold none would
        // still use up the scene's allowance.
        _sceneParticles += Math.Max(1, holds);
        _sceneEmission += emits;
        // Reaching the limit exactly is allowed. The totals grow in the order the systems are
        // read, so the error falls on the one that goes past it, which need not be the largest.
        if (_sceneParticles > MaxSceneParticles)
            throw Fail(map, "particles", $"the scene's particle systems hold {_sceneParticles} particles at once so far; a scene may hold at most {MaxSceneParticles} (maxParticles added up over its systems)");
        if (_sceneEmission > MaxSceneEmissionRate)
            throw Fail(map, "particles", $"the scene's particle systems emit {_sceneEmission:0.#} particles a second so far; a scene may emit at most {MaxSceneEmissionRate} (rates added up over its systems)");
    }

    /// <summary>
    /// Accepts one number or a pair. A single 3 becomes (3, 3), a range with no spread, while a
    /// pair keeps its two numbers as written.
    /// </summary>
    private Vector2 Range(YamlNode node, string field, bool notNegative = false)
    {
        if (node is YamlScalarNode)
        {
            float v = notNegative ? NotNegative(node, field) : Float(node, field);
            return new Vector2(v, v);
        }
        var range = Vec2(node, field);
        // The sign of a pair is tested here, since Vec2 is not told about the rule; a single
        // number has had its own check above.
        if (notNegative && (range.X < 0 || range.Y < 0))
            throw Fail(node, field, "must not be negative");
        return range;
    }

    /// <summary>
    /// Each key is optional, and an empty mapping gives a point with direction 90, angle 180,
    /// radius 0 and size zero.
    /// </summary>
    private ParticleShape ShapeOf(YamlNode node, string field)
    {
        var map = Mapping(node, field, "kind", "direction", "angle", "radius", "size", "direction3D");
        var kindText = TryGet(map, "kind", out var k) ? Text(k, field + ".kind") : "point";
        if (!Enum.TryParse<ParticleShapeKind>(kindText, ignoreCase: true, out var kind))
            throw Fail(k, field + ".kind", "must be point, circle, cone or box");
        float direction = TryGet(map, "direction", out var d) ? Float(d, field + ".direction") : 90f;
        // The default depends on the kind, which must be read first: 25 for a cone and 180 for the
        // rest.
        float angle = TryGet(map, "angle", out var a) ? Float(a, field + ".angle") : (kind == ParticleShapeKind.Cone ? 25f : 180f);
        float radius = TryGet(map, "radius", out var r) ? Float(r, field + ".radius") : 0f;
        var size = TryGet(map, "size", out var s) ? Vec2(s, field + ".size") : Vector2.Zero;
        // Null records that no 3D direction was written, which a zero vector could not tell apart
        // from one given as zero.
        Vector3? direction3D = TryGet(map, "direction3D", out var d3) ? Vec3(d3, field + ".direction3D", 0f) : null;
        return new ParticleShape(kind, direction, angle, radius, size, direction3D);
    }
}
