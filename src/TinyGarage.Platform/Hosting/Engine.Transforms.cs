using TinyGarage.Platform.Scenes;

namespace TinyGarage.Platform.Hosting;

public sealed partial class Engine
{
    private long _transformChanges;

    /// <summary>Counts changes to the transforms of this engine's objects, so a world matrix kept can tell it is out of date.</summary>
    internal long NextTransformChange() => ++_transformChanges;

    /// <summary>The count of transform changes so far: unchanged since a look, no transform has moved.</summary>
    internal long TransformChanges => _transformChanges;

    // Transforms are made in blocks, so the transforms of a scene lie together in memory rather than each between
    // its object's name, lists and components: whatever walks many of them in a frame (tweens, drawing, triggers)
    // then reads them in order from a few pages, not one page each.
    private const int TransformBlock = 64;
    private Transform?[] _newTransforms = [];
    private int _transformsTaken;

    /// <summary>The transform of a new object, from the block made last.</summary>
    internal Transform NewTransform(GameObject owner)
    {
        if (_transformsTaken == _newTransforms.Length)
        {
            _newTransforms = new Transform?[TransformBlock];
            for (int i = 0; i < TransformBlock; i++)
                _newTransforms[i] = new Transform(this);
            _transformsTaken = 0;
        }
        var t = _newTransforms[_transformsTaken]!;
        _newTransforms[_transformsTaken++] = null;
        t.GameObject = owner;
        return t;
    }
}
