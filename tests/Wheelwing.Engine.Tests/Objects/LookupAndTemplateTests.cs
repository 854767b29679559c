/*
 * Tests how scene objects are found, copied, messaged and carried over between scenes. Small
 * hierarchies are built with Marker components whose Value tells them apart and whose Received
 * adds up incoming messages. The lookups are checked against active and inactive branches, and
 * template copies by whether their references lead to the copied or the outside objects. The last
 * test follows a kept and an unkept object through a scene load.
 */
using System.Numerics;
using Wheelwing.Engine.Objects;

namespace Wheelwing.Engine.Tests.Objects;

public sealed class LookupAndTemplateTests
{
    private sealed class Marker : Behaviour
    {
        public int Value;
        public SceneObject? Target;
        public Marker? Buddy;
        public List<SceneObject> Points = [];
        public int Received;
        /// <summary>
        /// Returns a value although Notify has no use for one, so the message test also covers a
        /// receiver that is not void.
        /// </summary>
        public int Damage(int amount) => Received += amount;
        public void Ping() => Received++;
    }

    [Fact]
    public void Lookups_by_type_name_and_tag_see_active_objects_in_hierarchy_order()
    {
        using var f = new EngineFixture();
        SceneObject root = null!, a = null!, b = null!, hidden = null!;
        f.Load("s", () =>
        {
            root = new SceneObject("root");
            a = new SceneObject("a", root) { Tag = "Enemy" };
            a.Add(new Marker { Value = 1 });
            var a1 = new SceneObject("a1", a);
            a1.Add(new Marker { Value = 2 });
            b = new SceneObject("b", root) { Tag = "Enemy" };
            b.Add(new Marker { Value = 3 });
            hidden = new SceneObject("hidden", root) { Tag = "Enemy" };
            // Inactive before the marker is added, so value 4 should turn up only in searches that
            // ask for inactive objects.
            hidden.SetActive(false);
            hidden.Add(new Marker { Value = 4 });
        });
        // The root carries no marker, so the search goes down and stops at the first one, on a.
        Assert.Equal(1, root.GetInChildren<Marker>()!.Value);
        // The search upwards starts at the object itself: a1 holds 2 and its parent holds 1, and 2
        // is expected.
        Assert.Equal(2, a.FindChild("a1")!.GetInParents<Marker>()!.Value);
        Assert.Null(root.Get<Marker>());
        var all = new List<Marker>();
        root.GetAllInChildren(all);
        // Depth first: a, then its child a1, then b. Going level by level would give 1, 3, 2.
        Assert.Equal([1, 2, 3], all.Select(m => m.Value));
        Assert.Equal(4, Find(root, 4));
        Assert.Same(a, SceneObject.FindWithTag("Enemy"));
        var tagged = new List<SceneObject>();
        SceneObject.FindAllWithTag("Enemy", tagged);
        Assert.Equal([a, b], tagged);
        Assert.Null(SceneObject.Find("hidden"));
        root.SetActive(false);
        var underInactive = new List<Marker>();
        a.GetAllInChildren(underInactive); // a is active itself, but its parent is not
        Assert.Empty(underInactive);
        Assert.Null(a.GetInChildren<Marker>());
        root.SetActive(true);
        // Changing a tag must take effect in lookups at once, both under the old tag and under the
        // new one.
        a.Tag = "Friend";
        Assert.Same(b, SceneObject.FindWithTag("Enemy"));
        Assert.Same(a, SceneObject.FindWithTag("Friend"));
    }

    /// <summary>
    /// Searches inactive objects too. Single throws when no marker or more than one has the value,
    /// so the real check is there; the returned number merely equals the argument.
    /// </summary>
    private static int Find(SceneObject root, int value)
    {
        var all = new List<Marker>();
        root.GetAllInChildren(all, includeInactive: true);
        return all.Single(m => m.Value == value).Value;
    }

    [Fact]
    public void A_template_clone_copies_fields_and_points_inner_references_at_the_copies()
    {
        using var f = new EngineFixture();
        SceneObject outside = null!;
        var template = new SceneObject("Plane", template: true);
        var wing = new SceneObject("Wing", template);
        var outsideHolder = new List<SceneObject>();
        // Lives in the scene and not below the template, so a copy must go on pointing at this
        // same object. It has to exist before the template's marker lists it in Points.
        f.Load("s", () => outsideHolder.Add(outside = new SceneObject("outside")));
        var wingMarker = wing.Add(new Marker { Value = 7 });
        template.Add(new Marker { Value = 5, Target = wing, Buddy = wingMarker, Points = [wing, outside] });
        // A template is not part of the scene, so its name finds nothing until a copy exists.
        Assert.Null(SceneObject.Find("Plane"));

        var copy = SceneObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var m = copy.Get<Marker>()!;
        Assert.Equal(5, m.Value);
        Assert.NotSame(wing, m.Target);
        // Target, Buddy and the first entry of Points lead into the template's own tree, so each
        // must be redirected to the matching part of the copy, inside a list as well as in a plain
        // field.
        Assert.Same(copy.FindChild("Wing"), m.Target);
        Assert.Same(copy.FindChild("Wing")!.Get<Marker>(), m.Buddy);
        Assert.Same(m.Target, m.Points[0]);
        Assert.Same(outside, m.Points[1]);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(copy, SceneObject.Find("Plane"));
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void Messages_reach_every_matching_component_and_report_missing_receivers()
    {
        using var f = new EngineFixture();
        SceneObject root = null!, child = null!;
        f.Load("s", () =>
        {
            root = new SceneObject("root");
            root.Add(new Marker());
            child = new SceneObject("child", root);
            child.Add(new Marker());
        });
        Assert.True(child.Notify("Damage", 10));
        // Starts at the child but is delivered at the root alone: the child's total stays at 10
        // and the root's becomes 1.
        Assert.True(child.NotifyRoot("Ping"));
        Assert.Equal(10, child.Get<Marker>()!.Received);
        Assert.Equal(1, root.Get<Marker>()!.Received);
        Assert.False(root.Notify("Nothing"));
        Assert.False(f.Captured.Contains("Nothing"));
        // The result is false with or without requireReceiver; the flag only adds the logged
        // message.
        Assert.False(root.Notify("Nothing", null, requireReceiver: true));
        Assert.True(f.Captured.Contains("Message 'Nothing' has no receiver on 'root'."));
    }

    [Fact]
    public void Objects_kept_alive_survive_a_scene_load_and_others_are_destroyed()
    {
        using var f = new EngineFixture();
        SceneObject kept = null!, dropped = null!;
        f.Load("one", () =>
        {
            kept = new SceneObject("kept");
            SceneObject.KeepAlive(kept);
            dropped = new SceneObject("dropped");
        });
        f.Runtime.Scenes.Register("two", () => _ = new SceneObject("fresh"));
        f.Runtime.LoadScene("two");
        // LoadScene only requests the change. The old scene stays findable until the next frame
        // runs.
        Assert.Same(dropped, SceneObject.Find("dropped"));
        f.Frames(1);
        Assert.Equal("two", f.Runtime.SceneName);
        Assert.True(dropped.IsDestroyed);
        Assert.Same(kept, SceneObject.Find("kept"));
        Assert.NotNull(SceneObject.Find("fresh"));
    }
}
