/*
 * Reads the components that objects carry in 3D scenes and turns each into a ComponentPlan.
 * Component3DPlan picks the reader by key; each reader checks its values into locals and gives
 * Plan a closure that copies them onto a new component at every build. None of these closures
 * needs the build context, as no setting here refers to another object. The helpers for keys,
 * fallbacks and pictures are the ones the 2D components use.
 */
using System.Numerics;
using TinyGarage.Platform.Content;
using TinyGarage.Platform.Physics;
using TinyGarage.Platform.Rendering;
using YamlDotNet.RepresentationModel;

namespace TinyGarage.Platform.SceneFiles;

// The 3D components of an object in a perspective scene: collider, rigid body, light, mesh, camera-facing picture
// and the blending of its 3D particles.
internal sealed partial class SceneParser
{
    /// <summary>
    /// The last arm takes every key not named above it, so callers must pass only keys known to be
    /// 3D components. A new kind needs an arm of its own, or its value would be read as a particle
    /// blend.
    /// </summary>
    private ComponentPlan Component3DPlan(string key, YamlNode value) => key switch
    {
        "collider3D" => Collider3DPlan(value),
        "rigidbody" => RigidbodyPlan(value),
        "light" => LightPlan(value),
        "mesh" => MeshPlan(value),
        "billboard" => BillboardPlan(value),
        _ => ParticleBlendPlan(value),
    };

    /// <summary>
    /// Reads a collider with exactly one shape. Measures that the chosen shape does not use keep
    /// their starting values: "sphere: 2" gives a radius of 2 while the height stays 1 and the size
    /// stays one on each axis.
    /// </summary>
    private ComponentPlan Collider3DPlan(YamlNode node)
    {
        var map = Mapping(node, "collider3D", "box", "sphere", "cylinder", "plane", "center", "layer");
        var shape = Collider3DShape.Box;
        var size = Vector3.One;
        float radius = 0.5f, height = 1f;
        int shapes = 0;
        if (TryGet(map, "box", out var b))
        {
            size = Vec3(b, "collider3D.box", 1f);
            shapes++;
        }
        if (TryGet(map, "sphere", out var s))
        {
            shape = Collider3DShape.Sphere;
            radius = Float(s, "collider3D.sphere");
            shapes++;
        }
        if (TryGet(map, "cylinder", out var c))
        {
            shape = Collider3DShape.Cylinder;
            // The pair is radius first, then height, so [0.5, 2] is a cylinder of radius 0.5 and
            // height 2.
            var rh = Vec2(c, "collider3D.cylinder");
            (radius, height) = (rh.X, rh.Y);
            shapes++;
        }
        if (TryGet(map, "plane", out var p))
        {
            shape = Collider3DShape.Plane;
            // A plane is either the word true or a size. False is refused outright instead of
            // being counted as no shape.
            if (p is YamlScalarNode)
            {
                if (!Bool(p, "collider3D.plane"))
                    throw Fail(p, "collider3D.plane", "is true (endless) or the size [x, z]");
                // A size of zero is how an endless plane is marked.
                size = Vector3.Zero;
            }
            else
            {
                var xz = Vec2(p, "collider3D.plane");
                // The two numbers go to x and z, with no thickness in y: [4, 6] becomes (4, 0, 6).
                size = new Vector3(xz.X, 0, xz.Y);
            }
            shapes++;
        }
        // Fails for no shape as well as for several, since each shape given has added one to the
        // count.
        if (shapes != 1)
            throw Fail(node, "collider3D", "needs exactly one of box: [x, y, z], sphere: radius, cylinder: [radius, height] or plane: [x, z] / true");
        // One test covers all shapes because the unused measures hold starting values that pass.
        // Zero has to stay allowed, as every plane has a y of 0 and an endless one is zero
        // throughout.
        if (radius < 0 || height < 0 || size.X < 0 || size.Y < 0 || size.Z < 0)
            throw Fail(node, "collider3D", "sizes must not be negative");
        var center = TryGet(map, "center", out var ce) ? Vec3(ce, "collider3D.center", 0f) : Vector3.Zero;
        string layer = TryGet(map, "layer", out var l) ? Text(l, "collider3D.layer") : Collider3D.DefaultLayer;
        return Plan<Collider3D>((col, _) =>
        {
            col.Shape = shape;
            col.Size = size;
            col.Radius = radius;
            col.Height = height;
            col.Center = center;
            col.Layer = layer;
        });
    }

    /// <summary>
    /// Reads a rigid body and, if there is one, its hinge. Every key is optional, but a mass of 0
    /// or less is refused.
    /// </summary>
    private ComponentPlan RigidbodyPlan(YamlNode node)
    {
        var map = Mapping(node, "rigidbody", "mass", "gravity", "kinematic", "drag", "angularDrag", "inertia", "centerOfMass", "hinge");
        float mass = FloatOr(map, "rigidbody", "mass", 1f);
        if (mass <= 0)
            throw Fail(map, "rigidbody.mass", "must be above 0");
        bool gravity = BoolOr(map, "rigidbody", "gravity", true);
        bool kinematic = BoolOr(map, "rigidbody", "kinematic", false);
        float drag = FloatOr(map, "rigidbody", "drag", 0f);
        float angularDrag = FloatOr(map, "rigidbody", "angularDrag", 0.05f);
        float inertia = FloatOr(map, "rigidbody", "inertia", 0f);
        var centerOfMass = TryGet(map, "centerOfMass", out var com) ? Vec3(com, "rigidbody.centerOfMass", 0f) : Vector3.Zero;
        // Holds one action if a hinge is given and none otherwise. Without a hinge the hinge
        // members of the body are thus never touched and keep the values they were created with.
        var settings = new List<Action<Rigidbody3D>>();
        if (TryGet(map, "hinge", out var h))
        {
            var hm = Mapping(h, "rigidbody.hinge", "anchor", "axis", "limits", "spring", "damper", "target", "bounce");
            var anchor = TryGet(hm, "anchor", out var an) ? Vec3(an, "rigidbody.hinge.anchor", 0f) : Vector3.Zero;
            var axis = TryGet(hm, "axis", out var ax) ? Vec3(ax, "rigidbody.hinge.axis", 0f) : Vector3.UnitX;
            // Compares the squared length, so the limit stands for a length of 0.000001. The
            // default axis has length 1 and passes, which means the axis node is present whenever
            // this fails. The axis is stored as written, not brought to length 1.
            if (axis.LengthSquared() < 1e-12f)
                throw Fail(ax!, "rigidbody.hinge.axis", "must not be zero");
            var limits = TryGet(hm, "limits", out var li) ? Vec2(li, "rigidbody.hinge.limits") : new Vector2(-180f, 180f);
            float spring = TryGet(hm, "spring", out var sp) ? Float(sp, "rigidbody.hinge.spring") : 0f;
            float damper = TryGet(hm, "damper", out var da) ? Float(da, "rigidbody.hinge.damper") : 0f;
            float target = TryGet(hm, "target", out var ta) ? Float(ta, "rigidbody.hinge.target") : 0f;
            float bounce = TryGet(hm, "bounce", out var bo) ? Float(bo, "rigidbody.hinge.bounce") : 0f;
            settings.Add(body =>
            {
                body.HasHinge = true;
                body.HingeAnchor = anchor;
                body.HingeAxis = axis;
                body.HingeLimits = limits;
                body.HingeSpring = spring;
                body.HingeDamper = damper;
                body.HingeTargetAngle = target;
                body.HingeBounce = bounce;
            });
        }
        return Plan<Rigidbody3D>((body, _) =>
        {
            body.Mass = mass;
            body.UseGravity = gravity;
            body.IsKinematic = kinematic;
            body.Drag = drag;
            body.AngularDrag = angularDrag;
            body.Inertia = inertia;
            body.CenterOfMass = centerOfMass;
            foreach (var s in settings)
                s(body);
        });
    }

    /// <summary>
    /// All keys have a fallback, so an empty mapping "{}" is a valid light: white, intensity 1,
    /// range 10, with a glow and no flicker.
    /// </summary>
    private ComponentPlan LightPlan(YamlNode node)
    {
        var map = Mapping(node, "light", "color", "intensity", "range", "glow", "glowScale", "glowStrength", "flicker", "order");
        var color = ColorOr(map, "light", "color", Color.White);
        float intensity = FloatOr(map, "light", "intensity", 1f);
        float range = FloatOr(map, "light", "range", 10f);
        bool glow = BoolOr(map, "light", "glow", true);
        float glowScale = FloatOr(map, "light", "glowScale", 0.5f);
        float glowStrength = FloatOr(map, "light", "glowStrength", 0.5f);
        float flicker = FloatOr(map, "light", "flicker", 0f);
        int order = IntOr(map, "light", "order", 0);
        return Plan<Light>((light, _) =>
        {
            light.Color = color;
            light.Intensity = intensity;
            light.Range = range;
            light.Glow = glow;
            light.GlowScale = glowScale;
            light.GlowStrength = glowStrength;
            light.Flicker = flicker;
            light.SortingOrder = order;
        });
    }

    /// <summary>
    /// Reads a mesh, which is a white, unlit cube of size one when nothing else is said.
    /// </summary>
    private ComponentPlan MeshPlan(YamlNode node)
    {
        var map = Mapping(node, "mesh", "shape", "size", "center", "color", "top", "lit", "ambient", "tiles");
        var shapeText = TryGet(map, "shape", out var sh) ? Text(sh, "mesh.shape") : "cube";
        // TryParse also accepts numbers, even ones that match no shape, so IsDefined is needed to
        // refuse a text such as "99". Case does not matter: "Cube" and "cube" are the same.
        if (!Enum.TryParse<MeshShape>(shapeText, ignoreCase: true, out var shape) || !Enum.IsDefined(shape))
            throw Fail(sh, "mesh.shape", "must be cube, cylinder, sphere or plane");
        var size = Vector3.One;
        // A single number is used for all three axes, so 2 becomes (2, 2, 2); anything else is
        // read as a vector.
        if (TryGet(map, "size", out var s))
            size = s is YamlScalarNode ? new Vector3(Float(s, "mesh.size")) : Vec3(s, "mesh.size", 1f);
        var center = TryGet(map, "center", out var ce) ? Vec3(ce, "mesh.center", 0f) : Vector3.Zero;
        var color = ColorOr(map, "mesh", "color", Color.White);
        float top = FloatOr(map, "mesh", "top", 1f);
        bool lit = BoolOr(map, "mesh", "lit", false);
        var ambient = ColorOr(map, "mesh", "ambient", new Color(0.35f, 0.35f, 0.45f, 1f));
        int tiles = TryGet(map, "tiles", out var ti) ? Int(ti, "mesh.tiles") : 1;
        // The fallback of 1 passes, so this is reached only with a number from the file and its
        // node is there to report.
        if (tiles < 1)
            throw Fail(ti, "mesh.tiles", "must be 1 or more");
        return Plan<Mesh3D>((mesh, _) =>
        {
            mesh.Shape = shape;
            mesh.Size = size;
            mesh.Center = center;
            mesh.Color = color;
            mesh.TopScale = top;
            mesh.Lit = lit;
            mesh.Ambient = ambient;
            mesh.Tiles = tiles;
        });
    }

    /// <summary>
    /// Reads a billboard, where picture and collection go together: both or neither. With neither
    /// the picture stays null. A picture alone fails in Required, and a collection alone fails in
    /// the branch below.
    /// </summary>
    private ComponentPlan BillboardPlan(YamlNode node)
    {
        var map = Mapping(node, "billboard", "collection", "picture", "size", "color", "additive", "order");
        ArtPicture? picture = null;
        if (TryGet(map, "picture", out var pn))
        {
            var collection = CollectionOf(Required(map, "collection", null), "billboard.collection");
            picture = PictureOf(collection, pn, "billboard.picture");
        }
        else if (TryGet(map, "collection", out var cn))
        {
            // Reports a collection that would otherwise be ignored without a word.
            throw Fail(cn, "billboard.collection", "needs a picture too");
        }
        float size = FloatOr(map, "billboard", "size", 1f);
        var color = ColorOr(map, "billboard", "color", Color.White);
        bool additive = BoolOr(map, "billboard", "additive", false);
        int order = IntOr(map, "billboard", "order", 0);
        return Plan<Billboard3D>((b, _) =>
        {
            b.Picture = picture;
            b.Size = size;
            b.Color = color;
            b.Additive = additive;
            b.SortingOrder = order;
        });
    }

    /// <summary>
    /// The value is a plain text here, not a mapping. It must match in case too, so "Additive" is
    /// refused.
    /// </summary>
    private ComponentPlan ParticleBlendPlan(YamlNode node)
    {
        string mode = Text(node, "particleBlend");
        if (mode is not ("additive" or "alpha"))
            throw Fail(node, "particleBlend", "must be additive or alpha");
        bool additive = mode == "additive";
        return Plan<ParticleBlend3D>((blend, _) => blend.Additive = additive);
    }
}
