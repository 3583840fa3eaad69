/*
 * Checks the order in which SpriteDrawList lists the sprites of an engine's scene. Sprite puts
 * renderers into the current engine, Refresh brings the list up to date with it, and Order turns
 * the result into a string of names. The list follows the scene only through Refresh, so each
 * change is followed by another call on the same list.
 */
using Kelvane.Desktop;
using Kelvane.Platform;

namespace Kelvane.Desktop.Tests.Backend;

public class SpriteDrawListTests
{
    private static SpriteRenderer Sprite(string name, string layer = "Default", int order = 0, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<SpriteRenderer>();
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    private static string Order(SpriteDrawList list)
    {
        var names = new List<string>();
        for (int i = 0; i < list.Count; i++) names.Add(list[i].sceneObject.name);
        return string.Join(" ", names);
    }

    [Fact]
    public void Sorts_by_layer_then_sorting_order_then_hierarchy()
    {
        new Engine();
        var root = new SceneObject("root");
        Sprite("ui", "UI", -5);
        Sprite("bg", "Background", 100);
        Sprite("late", "Default", 0, root);       // deeper in the tree than "early" but earlier in it
        Sprite("neg", "Default", -1);
        Sprite("early", "Default", 0);
        var list = new SpriteDrawList();
        list.Refresh(Engine.Current!);
        // The layer outranks the sorting order: ui comes last despite -5 and bg first despite 100.
        // Within Default, -1 goes before 0, and the tie between late and early falls to the tree
        // walk, which reaches root's child first.
        Assert.Equal("bg neg late early ui", Order(list));
    }

    [Fact]
    public void Follows_changes_of_order_hierarchy_and_membership()
    {
        new Engine();
        var a = Sprite("a");
        var b = Sprite("b");
        var c = Sprite("c");
        var list = new SpriteDrawList();
        list.Refresh(Engine.Current!);
        Assert.Equal("a b c", Order(list));

        a.sortingOrder = 2;
        list.Refresh(Engine.Current!);
        Assert.Equal("b c a", Order(list));

        // b under c: the depth-first walk now meets c first.
        b.sceneObject.SetParent(c.sceneObject);
        list.Refresh(Engine.Current!);
        // All three changed neither layer nor order since the last check, so a stays last with its
        // order of 2.
        Assert.Equal("c b a", Order(list));

        // Destroying c takes its child b with it, which leaves only a and the new d.
        SceneObject.Destroy(c.sceneObject);
        Sprite("d", "Background");
        list.Refresh(Engine.Current!);
        Assert.Equal("d a", Order(list));
    }

    [Fact]
    public void Two_renderers_on_one_object_keep_creation_order()
    {
        new Engine();
        var o = new SceneObject("o");
        var first = o.AddComponent<SpriteRenderer>();
        var second = o.AddComponent<SpriteRenderer>();
        var list = new SpriteDrawList();
        // Layer, order and object are all equal here. Repeating the refresh shows that the tie
        // does not flip from one pass to the next.
        for (int i = 0; i < 3; i++)
        {
            list.Refresh(Engine.Current!);
            Assert.Same(first, list[0]);
            Assert.Same(second, list[1]);
        }
    }

    [Fact]
    public void A_new_engine_replaces_the_old_scene()
    {
        new Engine();
        Sprite("old");
        var list = new SpriteDrawList();
        list.Refresh(Engine.Current!);
        new Engine();
        Sprite("new");
        list.Refresh(Engine.Current!);
        // The list was filled from the first engine, so its sprite must not linger after a refresh
        // with the second.
        Assert.Equal("new", Order(list));
    }
}
