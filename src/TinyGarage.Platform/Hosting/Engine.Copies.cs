using System.Numerics;
using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Hosting;

public sealed partial class Engine
{
    /// <summary>
    /// Builds the loaded scene's objects once more beside the ones already there, every new root shifted by an
    /// offset: a scene with k times the work, for measuring how the cost of a frame grows with it. Each new object
    /// starts as its original stands now (placed, turned, scaled, shown or hidden), since the scene's own logic
    /// finds objects by name and so goes on setting up the original's objects, not the copy's.
    /// </summary>
    internal void AddSceneCopy(Vector3 offset)
    {
        if (SceneIndex < 0)
            return;
        var originals = new List<GameObject>();
        foreach (var o in _objects)
        {
            if (o.SceneIndex == SceneIndex && !o.SurvivesLoads && !o.IsCopy)
                originals.Add(o);
        }
        int first = _objects.Count;
        _builder.Build(Scenes.Get(SceneIndex));
        int made = _objects.Count - first;
        bool mirror = made <= originals.Count;
        for (int i = 0; i < made && mirror; i++)
            mirror = _objects[first + i].Name == originals[i].Name;
        for (int i = first; i < _objects.Count; i++)
        {
            var o = _objects[i];
            o.IsCopy = true;
            if (mirror)
            {
                var original = originals[i - first].Transform;
                o.Transform.LocalPosition = original.LocalPosition;
                o.Transform.LocalRotation = original.LocalRotation;
                o.Transform.LocalScale = original.LocalScale;
                o.SetActive(originals[i - first].ActiveSelf);
            }
            if (o.Parent is null)
                o.Transform.LocalPosition += offset;
        }
        ProcessDestroys();
    }
}
