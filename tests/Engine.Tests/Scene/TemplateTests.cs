/*
 * Checks what World.Instantiate copies from an ObjectTemplate and what it shares with it. The
 * tests build a template tree, instantiate it, then compare the copy with the template by identity
 * or change the copy and look back at the template. References within the tree must lead into the
 * copy, references out of it must stay as they are, and a given parent or position decides where
 * the copy lands.
 */
using System.Numerics;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Tests.Scene;

public class TemplateTests
{
    /// <summary>
    /// Has one field for each case the copier must tell apart: an object, a component, a list, a
    /// plain value and a reference out of the template.
    /// </summary>
    private sealed class Linker : Behaviour
    {
        public SceneObject? Target;
        public Linker? Other;
        public List<SceneObject> Many = new();
        public float Value = 1f;
        public SceneObject? Outside;
    }

    [Fact]
    public void ReferencesInsideTheTemplatePointIntoTheCopy()
    {
        var world = new World();
        var outside = new SceneObject(world, "outside");
        var t = new ObjectTemplate("t");
        var child = t.Root.CreateChild("child");
        var link = t.Root.AddComponent<Linker>();
        link.Target = child;
        link.Other = child.AddComponent<Linker>();
        link.Many.Add(child);
        link.Value = 7f;
        link.Outside = outside;

        var copy = world.Instantiate(t);
        var copied = copy.GetComponent<Linker>()!;
        Assert.Same(copy.GetChild(0), copied.Target);
        Assert.Same(copy.GetChild(0).GetComponent<Linker>(), copied.Other);
        Assert.Same(copy.GetChild(0), copied.Many[0]);
        // Sharing the list would let a copy's additions show up in the template.
        Assert.NotSame(link.Many, copied.Many);
        Assert.Equal(7f, copied.Value);
        Assert.Same(outside, copied.Outside);
    }

    [Fact]
    public void ACopysMaterialChangesLeaveTheTemplateUntouched()
    {
        var world = new World();
        var t = new ObjectTemplate("t");
        var renderer = t.Root.AddComponent<Renderer>();
        renderer.Material.Color = Color.Red;
        var copy = world.Instantiate(t).GetComponent<Renderer>()!;
        copy.Material.Color = Color.Green;
        // Color tests the material itself, this addition the list that holds it; the template must
        // keep its single red material.
        copy.Materials.Add(new Material());
        Assert.Equal(Color.Red, renderer.Material.Color);
        Assert.Single(renderer.Materials);
    }

    [Fact]
    public void CopyingAComponentGivesTheCopysComponent()
    {
        var world = new World();
        var t = new ObjectTemplate("t");
        var link = t.Root.AddComponent<Linker>();
        // Instantiating a component copies its object too, and returns the counterpart on the live
        // copy.
        var copy = world.Instantiate(link);
        Assert.NotSame(link, copy);
        Assert.True(copy.SceneObject.IsLive);
    }

    [Fact]
    public void PositionRotationAndParent()
    {
        var world = new World();
        var parent = new SceneObject(world, "parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var t = new ObjectTemplate("t");
        t.Root.Transform.LocalPosition = new Vector3(0, 1, 0);
        var kept = world.Instantiate(t, parent);
        Assert.Equal(new Vector3(0, 1, 0), kept.Transform.LocalPosition);
        // The template's local offset is kept under the parent: (5, 0, 0) + (0, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), kept.Transform.Position);
        var placed = world.Instantiate(t, new Vector3(1, 2, 3), Quaternion.Identity, parent);
        // A position passed in is a world position, so the parent's x of 5 is not added to it.
        Assert.Equal(new Vector3(1, 2, 3), placed.Transform.Position);
        Assert.Same(parent, placed.Parent);
    }
}
