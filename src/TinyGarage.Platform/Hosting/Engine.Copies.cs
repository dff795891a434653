using System.Numerics;

namespace TinyGarage.Platform;

public sealed partial class Engine
{
    /// <summary>
    /// Builds the loaded scene's objects once more beside the ones already there, every new root shifted by an
    /// offset: a scene with k times the work, for measuring how the cost of a frame grows with it.
    /// </summary>
    internal void AddSceneCopy(Vector3 offset)
    {
        if (SceneIndex < 0)
            return;
        int first = _objects.Count;
        _builder.Build(Scenes.Get(SceneIndex));
        for (int i = first; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Parent is null)
                o.Transform.LocalPosition += offset;
        }
        ProcessDestroys();
    }
}
