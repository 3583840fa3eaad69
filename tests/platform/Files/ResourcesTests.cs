/*
 * Checks the registry of named texts and textures; it is static, so it is emptied before and after
 * each test.
 */
namespace Kelvane.Platform.Tests.Files;

public class ResourcesTests : IDisposable
{
    public ResourcesTests() => Resources.Clear();

    public void Dispose() => Resources.Clear();

    [Fact]
    public void Registered_resources_load_by_name_and_missing_ones_are_null()
    {
        var tex = Texture.Solid(Color.white, "logo");
        Resources.RegisterText("levels", "1|2");
        Resources.RegisterTexture("logo", tex);
        Assert.Equal("1|2", Resources.LoadText("levels"));
        Assert.Same(tex, Resources.LoadTexture("logo"));
        // A name registered for one kind is not found as the other, and upper and lower case
        // differ. Registering a name again replaces its value.
        Assert.Null(Resources.LoadText("logo"));
        Assert.Null(Resources.LoadTexture("levels"));
        Assert.Null(Resources.LoadText("Levels"));
        Resources.RegisterText("levels", "3");
        Assert.Equal("3", Resources.LoadText("levels"));
    }
}
