/*
 * Checks that ReflectionHolder finds a method on a page by its name and arguments, runs it and
 * hands back its result or its exception. LevelPage and BasePage both write to one inherited Calls
 * list, so the order of the entries shows which declarations ran. Page builds a new scene and a
 * LevelPage in it for a test, and an empty Calls list after a failure proves that no recording
 * method was entered.
 */
using Kelvane.Core.Display;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Display;

public class ReflectionDispatchTests
{
    public class BasePage : PageInterface
    {
        public readonly List<string> Calls = new();

        public override void OnShow(Dictionary<string, object?> Para) => Calls.Add("base.OnShow");

        /// <summary>
        /// Hides the inherited Dispose instead of overriding it, so three declarations with the
        /// same signature exist along the chain and a lookup by name has to pick the most derived
        /// one.
        /// </summary>
        public new void Dispose()
        {
            Calls.Add("base.Dispose");
            base.Dispose();
        }
    }

    public class LevelPage : BasePage
    {
        /// <summary>
        /// Reads the key directly, so a table without LevelNum throws. The base version is not
        /// called, which is why base.OnShow is missing from the expected calls.
        /// </summary>
        public override void OnShow(Dictionary<string, object?> Para) => Calls.Add("level.OnShow:" + Para["LevelNum"]);

        public override void OnInit(int PAGE_INDEX)
        {
            // The base call stores the index that the test later reads from PAGE_INDEX.
            base.OnInit(PAGE_INDEX);
            Calls.Add("level.OnInit:" + PAGE_INDEX);
        }

        public new void Dispose()
        {
            Calls.Add("level.Dispose");
            base.Dispose();
        }

        public int Add(int a, int b) => a + b;

        public void Fail() => throw new InvalidOperationException("page failed");
    }

    private static LevelPage Page()
    {
        _ = new TestScene();
        return TestScene.Node<LevelPage>("page");
    }

    [Fact]
    public void Calls_reach_the_most_derived_declarations()
    {
        var page = Page();
        ReflectionHolder.doReflection(null, page, null, "OnInit", new object?[] { 3 });
        ReflectionHolder.doReflection(null, page, null, "OnShow", new object?[] { new Dictionary<string, object?> { ["LevelNum"] = 4 } });
        ReflectionHolder.doReflection(null, page, null, "Dispose", Array.Empty<object?>());

        Assert.Equal(new[] { "level.OnInit:3", "level.OnShow:4", "level.Dispose", "base.Dispose" }, page.Calls);
        Assert.Equal(3, page.PAGE_INDEX);
        Assert.True(page.deleted);
    }

    [Fact]
    public void The_result_of_the_method_is_returned()
    {
        var page = Page();
        Assert.Equal(5, ReflectionHolder.control.ExecuteMethod(null, page, null, "Add", new object?[] { 2, 3 }));
        // A void method yields null, and a null argument array is accepted for a method without
        // parameters.
        Assert.Null(ReflectionHolder.control.ExecuteMethod(null, page, null, "Dispose", null));
    }

    [Fact]
    public void An_absent_argument_fails_without_calling_anything()
    {
        var page = Page();
        // A null argument has no runtime type to match against a parameter. ThrowsAny also accepts
        // subclasses such as ArgumentNullException.
        Assert.ThrowsAny<ArgumentException>(() =>
            ReflectionHolder.doReflection(null, page, null, "OnShow", new object?[] { null }));
        Assert.Empty(page.Calls);
    }

    [Theory]
    [InlineData("OnShow", 7)]        // no OnShow(int)
    [InlineData("Missing", null)]
    public void No_matching_method_fails(string method, object? arg)
    {
        var page = Page();
        // A null in the test data stands for calling with no arguments at all, not for passing one
        // null.
        var args = arg == null ? Array.Empty<object?>() : new[] { arg };
        Assert.Throws<MissingMethodException>(() => ReflectionHolder.doReflection(null, page, null, method, args));
        Assert.Empty(page.Calls);
    }

    [Fact]
    public void Argument_types_must_match_exactly()
    {
        var page = Page();
        // A sorted dictionary is a dictionary in spirit, but not the declared parameter type.
        Assert.Throws<MissingMethodException>(() =>
            ReflectionHolder.doReflection(null, page, null, "OnShow", new object?[] { new SortedDictionary<string, object?>() }));
    }

    [Fact]
    public void An_absent_object_fails()
    {
        _ = new TestScene();
        // The missing object is what fails here; a null argument array alone is accepted, as the
        // call to Fail shows.
        Assert.Throws<ArgumentNullException>(() => ReflectionHolder.doReflection(null, null, null, "OnShow", null));
    }

    [Fact]
    public void The_methods_own_failure_reaches_the_caller_unwrapped()
    {
        var page = Page();
        // Throws demands the exact type, so the TargetInvocationException that reflection normally
        // wraps around a failure would not pass.
        var e = Assert.Throws<InvalidOperationException>(() => ReflectionHolder.doReflection(null, page, null, "Fail", null));
        Assert.Equal("page failed", e.Message);
        Assert.NotNull(ReflectionHolder.control.eventHandler);
    }
}
