/*
 * Build walks the definition's roots, and Create recurses through their children, filling a name
 * map and a list that the later passes share. The passes then run over flat lists, so each
 * finishes for the whole scene before the next begins.
 */
using TinyGarage.Platform.SceneFiles;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Hosting;

/// <summary>Creates the objects of a scene definition: all objects, then all components with their settings, then Awake.</summary>
internal sealed class SceneBuilder(Engine engine)
{
    public void Build(SceneDefinition scene)
    {
        var byName = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        var created = new List<(GameObject Obj, ObjectDefinition Def)>();
        foreach (var root in scene.Roots)
            Create(root, null, byName, created);
        var context = new SceneBuildContext(byName);
        var components = new List<(Component Component, ComponentPlan Plan)>();
        foreach (var (obj, def) in created)
        {
            foreach (var plan in def.Components)
            {
                var component = plan.Create();
                // No settings are passed here; the plan's own are applied in the next loop,
                // through the name map in context.
                engine.AttachComponent(obj, component, settings: null);
                components.Add((component, plan));
            }
        }
        // Settings may refer to components of objects further down the file, so they go in once all exist.
        foreach (var (component, plan) in components)
        {
            foreach (var setting in plan.Settings)
                setting(component, context);
        }
        // A separate loop, so that no component wakes before the settings of all the others are
        // in.
        foreach (var (component, _) in components)
            engine.Awaken(component);
    }

    private void Create(ObjectDefinition def, GameObject? parent, Dictionary<string, GameObject> byName, List<(GameObject, ObjectDefinition)> created)
    {
        var obj = engine.CreateObject(def.Name, parent);
        obj.Tag = def.Tag;
        obj.SetActive(def.Active);
        obj.Transform.LocalPosition = def.Position;
        obj.Transform.LocalEulerAngles = def.Rotation;
        obj.Transform.LocalScale = def.Scale;
        if (def.Survive)
            engine.DontDestroyOnLoad(obj);
        // A repeated name replaces the earlier entry, so the map holds the last object created
        // under it; the list keeps both.
        byName[def.Name] = obj;
        // Added before the children, so components are attached, set and awakened parent first: A
        // with child B, then C, gives A, B, C.
        created.Add((obj, def));
        foreach (var child in def.Children)
            Create(child, obj, byName, created);
    }
}
