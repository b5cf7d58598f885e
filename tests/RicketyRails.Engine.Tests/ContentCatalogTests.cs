/*
 * Checks that a catalogue of scenes, resources and component types belongs to one host and does
 * not leak into another, and what a new catalogue starts out with. The host test registers content
 * through the host options and then asks two live hosts; the others work on a bare ContentCatalog
 * with no host. Type lookups depend on which assemblies the catalogue has been given, with
 * CatalogProbe as the type that only this test assembly has.
 */
using RicketyRails.Engine;

namespace RicketyRails.Engine.Tests;

public class ContentCatalogTests
{
    [Fact]
    public void Two_hosts_see_only_their_own_scenes_resources_and_types()
    {
        using var a = new TestHost(o => o.Content.AddScene("OnlyInA", _ => new GameObject("a-thing")).AddResource("Things/A", () => new Material(Color.White)));
        using var b = new RicketyRails.Tests.Shared.HeadlessTestHost("rr-tests", null);
        Assert.True(a.Host.Scenes.Exists("OnlyInA"));
        Assert.False(b.Host.Scenes.Exists("OnlyInA"));
        Assert.NotNull(a.Host.Resources.Load<Material>("Things/A"));
        Assert.Null(b.Host.Resources.Load<Material>("Things/A"));
        // The miss is logged to the host that was asked, so b's sink holds the error although a
        // knows the path.
        Assert.True(b.LogSink.Has(LogLevel.Error, "Resources.Load - no resource at path 'Things/A'"));
        // The engine test host adds this assembly's components; a plain host does not know them.
        Assert.Equal(typeof(CatalogProbe), a.Host.Content.FindType(nameof(CatalogProbe)));
        Assert.Null(b.Host.Content.FindType(nameof(CatalogProbe)));
    }

    [Fact]
    public void A_new_catalogue_holds_the_engine_shapes_and_check_scenes()
    {
        var c = new ContentCatalog();
        Assert.Contains(RenderCheckScene.NAME, c.SceneNames);
        Assert.Contains(InterfaceCheckScene.NAME, c.SceneNames);
        foreach (var shape in new[] { "Box", "Cube", "Sphere", "Cylinder", "Cone", "Torus", "Quad" })
            Assert.True(c.HasResource("Shapes/" + shape), shape);
        Assert.Equal(typeof(Camera), c.FindType("Camera"));
    }

    [Fact]
    public void Adding_an_assembly_later_makes_a_name_that_was_unknown_resolve()
    {
        var c = new ContentCatalog();
        // This miss must come first: if the catalogue remembered it, the lookup after AddAssembly
        // would still give null.
        Assert.Null(c.FindType(nameof(CatalogProbe)));
        c.AddAssembly(typeof(CatalogProbe).Assembly);
        Assert.Equal(typeof(CatalogProbe), c.FindType(nameof(CatalogProbe)));
        Assert.Equal(typeof(CatalogProbe), c.FindType(typeof(CatalogProbe).FullName!));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void Blank_names_are_refused(string name)
    {
        var c = new ContentCatalog();
        Assert.Throws<ArgumentException>(() => c.AddScene(name, _ => { }));
        Assert.Throws<ArgumentException>(() => c.AddResource(name, () => new object()));
    }
}

public sealed class CatalogProbe : Component;
