/*
 * Checks how TextureStore turns names into textures, both from files under the content root and
 * from textures added by code. The constructor lays out a small content folder on disk, each test
 * points a host at it, and Dispose deletes it again. Repeated lookups must give the same texture,
 * and failed ones must be reported once.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TextureStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own folder and removes
    /// it.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("textures-").FullName;

    public TextureStoreTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "textures", "ground"));
        // The file holds just four bytes, so a lookup has to succeed without a complete image.
        File.WriteAllBytes(Path.Combine(_root, "textures", "ground", "grass.png"), [0x89, 0x50, 0x4E, 0x47]);
        // Exists on disk but above the textures folder, so the "../outside" case must fail because
        // of its location and not because the file is absent.
        File.WriteAllBytes(Path.Combine(_root, "outside.png"), [0x89, 0x50, 0x4E, 0x47]);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("ground/grass")]
    [InlineData("ground/grass.png")]
    public void The_same_name_gives_the_same_texture(string name)
    {
        using var h = new HeadlessHost(contentRoot: _root);
        var store = h.Host.GetSystem<TextureStore>();
        Texture? a = store.Get(name);
        Assert.NotNull(a);
        Assert.Same(a, store.Get(name));
        Assert.EndsWith("grass.png", a.FilePath, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ground/stone")]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void A_missing_or_outside_name_gives_null_and_one_error(string name)
    {
        using var h = new HeadlessHost(contentRoot: _root);
        var store = h.Host.GetSystem<TextureStore>();
        // Two failed lookups follow this check, yet one error is expected in all: Exists logs none
        // and the second Get does not repeat the report.
        Assert.False(store.Exists(name));
        Assert.Null(store.Get(name));
        Assert.Null(store.Get(name));
        Assert.Single(h.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains($"Texture '{name}'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_texture_made_by_code_is_found_by_its_name_and_its_name_cannot_be_taken_again()
    {
        using var h = new HeadlessHost(contentRoot: _root);
        var store = h.Host.GetSystem<TextureStore>();
        // Two pixels by one at four bytes each make the 8 bytes passed.
        Texture t = Texture.FromPixels("weights", 2, 1, new byte[8]);
        store.Add(t);
        Assert.Same(t, store.Get("weights"));
        Assert.Throws<InvalidOperationException>(() => store.Add(Texture.FromPixels("weights", 1, 1, new byte[4])));
        // 2 x 2 pixels need 16 bytes, so 8 are refused.
        Assert.Throws<ArgumentException>(() => t.SetPixels(2, 2, new byte[8]));
        int before = t.Version;
        // A different size is accepted when the byte count fits it, and each accepted change
        // raises Version by one.
        t.SetPixels(1, 1, new byte[4]);
        Assert.Equal(before + 1, t.Version);
    }
}
