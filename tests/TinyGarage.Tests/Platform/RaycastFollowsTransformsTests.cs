/*
 * Shoots rays at a box below two parents and checks, after each change, that it is hit at its new
 * place and in most steps missed at the old one. The steps build on each other, so their order
 * matters, and no frame is run between them: a query must see a change at once.
 */
using System.Numerics;
using TinyGarage.Platform.Physics;

namespace TinyGarage.Tests.Platform;

/// <summary>Rays see a collider where it is now, after any change to it or to one of its parents.</summary>
public class RaycastFollowsTransformsTests
{
    [Fact]
    public void EveryChangeToTheColliderOrItsParentsMovesWhatRaysHit()
    {
        var game = TweenScene.Create();
        var engine = game.Engine;
        var grandparent = engine.CreateObject("grandparent");
        var parent = engine.CreateObject("parent", grandparent);
        var box = engine.CreateObject("box", parent);
        box.AddComponent<Collider3D>();
        var other = engine.CreateObject("other");
        // The ray runs along Z from z = -10, so x and y alone decide whether the box is hit.
        bool Hits(float x, float y = 0) => engine.Physics3D.RaycastAll(new Ray3D(new Vector3(x, y, -10), Vector3.UnitZ)).Any(h => h.GameObject == box);

        Assert.True(Hits(0));
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        Assert.False(Hits(0));
        Assert.True(Hits(5));
        grandparent.Transform.Position = new Vector3(10, 0, 0);
        Assert.True(Hits(15));
        grandparent.Transform.LocalScale = new Vector3(2, 1, 1);
        // The scale doubles the parent's offset but not the grandparent's own position: 10 + 2 × 5
        // = 20.
        Assert.True(Hits(20));
        Assert.False(Hits(15));
        // Turned a quarter: the parent's offset, doubled, now points up.
        grandparent.Transform.EulerAngles = new Vector3(0, 0, 90);
        Assert.True(Hits(10, 10));
        Assert.False(Hits(20));
        box.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
        // At a tenth of its size the box no longer reaches 0.2 from its centre.
        Assert.False(Hits(10.2f, 10));
        Assert.True(Hits(10, 10));
        box.SetParent(other, keepWorldPosition: false);
        // Without keepWorldPosition the box keeps its local offset of zero and so jumps to the new
        // parent at the origin.
        Assert.True(Hits(0));
        other.Transform.Position = new Vector3(-3, 0, 0);
        Assert.True(Hits(-3));
        Assert.False(Hits(0));
    }
}
