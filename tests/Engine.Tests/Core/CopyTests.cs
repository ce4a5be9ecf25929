/*
 * Checks that Scene.Instantiate makes an independent object tree from a template, and that the
 * copy goes through the normal activation steps. Templates stay inactive; a copy is active at
 * once, but its components get no steps before the next Scene.Step.
 */
using System.Numerics;
using Valtorin.Engine.Core;

namespace Valtorin.Engine.Tests.Core;

public class CopyTests
{
    /// <summary>
    /// Holds one field of each kind a copy must treat differently: references that may point inside
    /// or outside the tree, a list of references, and a plain value.
    /// </summary>
    private sealed class Linker : Component
    {
        public SceneObject? Target;
        public Transform? Outside;
        public List<SceneObject> Points = new();
        public int Value;
    }

    [Fact]
    public void A_copy_has_its_own_children_and_components_with_references_remapped_inside_the_copy()
    {
        Scene scene = new();
        SceneObject outside = scene.CreateObject("outside");
        SceneObject block = scene.CreateTemplate("Block");
        SceneObject stone = scene.CreateTemplate("Stone1", block.Transform);
        stone.Transform.LocalPosition = new Vector3(1, 2, 0);
        SceneObject wp = scene.CreateTemplate("wp", block.Transform);
        Linker link = block.AddComponent<Linker>();
        link.Target = stone;
        link.Outside = outside.Transform;
        link.Points.Add(wp);
        link.Value = 7;

        SceneObject copy = scene.Instantiate(block, new Vector3(10, 0, 0), Quaternion.Identity);

        Assert.Equal("Block", copy.Name);
        Assert.Equal(2, copy.Transform.ChildCount);
        Linker c = copy.GetComponent<Linker>()!;
        Assert.NotSame(link, c);
        Assert.Equal(7, c.Value);
        // Target pointed inside the template, so it must now point to the copy's own child;
        // Outside, below, keeps its object.
        Assert.Same(copy.Transform.GetChild(0).SceneObject, c.Target);
        Assert.Same(outside.Transform, c.Outside);
        Assert.NotSame(link.Points, c.Points);
        Assert.Same(copy.Transform.GetChild(1).SceneObject, c.Points[0]);
        // The child keeps its local offset: (10, 0, 0) + (1, 2, 0).
        Assert.Equal(new Vector3(11, 2, 0), copy.Transform.GetChild(0).Position);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(block.ActiveInHierarchy); // templates never run
    }

    [Fact]
    public void A_copy_hidden_at_once_gets_no_steps_until_shown()
    {
        Scene scene = new();
        var ev = new List<string>();
        SceneObject template = scene.CreateTemplate("t");
        template.AddComponent<Recorder>().Events = ev;
        SceneObject copy = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Hidden before any step, so not even creation has run.
        copy.SetActive(false);
        scene.Step();
        Assert.Empty(ev);

        copy.SetActive(true);
        scene.Step();
        Assert.Equal(new[] { "t:create", "t:enable", "t:start", "t:update" }, ev);
    }
}
