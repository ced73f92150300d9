using System.Numerics;

namespace NovaPatrol.Engine.Tests;

/// <summary>Where a child is in the world under a moved, turned and scaled parent, and what re-parenting leaves behind.</summary>
public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    /// <summary>A ship at (1, 1), turned a quarter counter-clockwise and stretched (2, 3); its child sits at local (1, 1, 0.5).</summary>
    static (GameObject Parent, GameObject Child) Pair()
    {
        var parent = new GameObject("parent") { LocalPosition = new Vector3(1, 1, 0), LocalRotation = 90, LocalScale = new Vector3(2, 3, 1) };
        var child = new GameObject("child") { LocalPosition = new Vector3(1, 1, 0.5f), LocalRotation = 30, LocalScale = new Vector3(0.5f, 2, 1) };
        child.SetParent(parent);
        return (parent, child);
    }

    [Fact]
    public void A_child_is_scaled_then_turned_then_moved_by_its_parent()
    {
        var (_, child) = Pair();
        // (1, 1) scaled to (2, 3), turned a quarter to (-3, 2), moved by (1, 1).
        Near(new Vector3(-2, 3, 0.5f), child.Position);
        Assert.Equal(120, child.Rotation, 4);
        Assert.Equal(new Vector3(1, 6, 1), child.LossyScale);
        Assert.Equal(-0.5f, child.Right.X, 4);
        Assert.Equal(0.8660f, child.Right.Y, 4);
        Assert.Equal(-0.8660f, child.Up.X, 4);
        Assert.Equal(-0.5f, child.Up.Y, 4);
    }

    [Fact]
    public void Setting_a_child_s_world_place_and_angle_goes_back_through_its_parent()
    {
        var (parent, child) = Pair();
        child.Position = new Vector3(1, 4, 2);
        // (0, 3) from the parent, turned back a quarter to (3, 0), unscaled to (1.5, 0).
        Near(new Vector3(1.5f, 0, 2), child.LocalPosition);
        Near(new Vector3(1, 4, 2), child.Position);
        child.Rotation = 45;
        Assert.Equal(-45, child.LocalRotation, 4);

        // A grandchild follows the whole chain.
        var tip = new GameObject("tip") { LocalPosition = new Vector3(1, 0, 0) };
        tip.SetParent(child);
        parent.LocalPosition = new Vector3(11, 1, 0);
        Near(new Vector3(11, 4, 2), child.Position);
        // The child's scale (1, 6) leaves (1, 0) as it is; its world angle of 45 degrees turns it.
        Near(new Vector3(11.7071f, 4.7071f, 2), tip.Position);
    }

    [Fact]
    public void A_world_place_set_under_a_raised_parent_keeps_every_axis()
    {
        var parent = new GameObject("parent") { LocalPosition = new Vector3(1, 1, 0.5f), LocalRotation = 90, LocalScale = new Vector3(2, 3, 1) };
        var child = new GameObject("child");
        child.SetParent(parent);
        child.Position = new Vector3(0, 5, 2);
        // (-1, 4) from the parent, turned back a quarter to (4, 1), unscaled to (2, 1/3); 1.5 above it.
        Near(new Vector3(2, 1f / 3, 1.5f), child.LocalPosition);
        Near(new Vector3(0, 5, 2), child.Position);
    }

    [Fact]
    public void Re_parenting_moves_the_child_from_one_list_to_the_other()
    {
        var (parent, child) = Pair();
        var other = new GameObject("other") { LocalPosition = new Vector3(-5, 0, 0) };
        child.SetParent(other);
        Assert.Empty(parent.Children);
        Assert.Equal([child], other.Children);
        Assert.Same(other, child.Parent);
        Near(new Vector3(-4, 1, 0.5f), child.Position);

        child.SetParent(null);
        Assert.Empty(other.Children);
        Assert.Null(child.Parent);
        Near(new Vector3(1, 1, 0.5f), child.Position);
        Assert.Equal(new Vector3(0.5f, 2, 1), child.LossyScale);
    }

    [Fact]
    public void A_child_moved_to_another_parent_turns_and_hides_with_the_new_one_only()
    {
        var world = TestWorld.Create();
        var (parent, child) = Pair();
        var other = new GameObject("other");
        world.Add(parent);
        world.Add(other);
        child.SetParent(other);
        parent.SetActive(false);
        Assert.True(child.ActiveInHierarchy);
        other.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        other.SetActive(true);
        world.Destroy(parent);
        world.Frames(1);
        Assert.False(child.IsDestroyed);
    }
}
