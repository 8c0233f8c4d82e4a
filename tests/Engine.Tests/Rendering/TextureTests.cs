/*
 * Drives textures along two routes, JSON loaded through a content folder and assets built in code
 * with DataAsset.Create, and checks the pixels, the error text and what a UI image hands to the
 * draw list. The file tests get their JSON from one helper. The tests in code assign Palette and
 * Rows directly, and an edit made after pixels have been read is followed by Changed before the
 * next read. The last test steps a UI fixture before each look at its draw list.
 */
using Engine.Data;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>A picture kept as a palette and rows of characters: read from a file, refused when its rows do not make a picture, shown by a UI image.</summary>
public sealed class TextureTests
{
    /// <summary>
    /// Both arguments are pasted in unescaped, so callers supply the quotes around each item and
    /// the commas between them.
    /// </summary>
    private static string File(string palette, string rows) =>
        "{\"type\": \"Texture\", \"fields\": {\"palette\": [" + palette + "], \"rows\": [" + rows + "]}}";

    [Fact]
    public void A_texture_file_reads_into_its_pixels_top_row_first()
    {
        // '.' picks palette entry 0, 'a' entry 1 and 'b' entry 2, so "a.b" over "bba" is red,
        // clear, blue above blue, blue, red.
        using var content = TestContent.Folder(("assets/flag.json", File("\"#00000000\", \"#FF0000\", \"#0000FFCC\"", "\"a.b\", \"bba\"")));
        Texture t = content.Loader.LoadAsset<Texture>("assets/flag.json");
        Assert.Equal((3, 2), (t.Width, t.Height));
        Assert.Equal(Color.FromHex("#FF0000"), t.GetPixel(0, 0));
        Assert.Equal(Color.FromHex("#00000000"), t.GetPixel(1, 0));
        Assert.Equal(Color.FromHex("#0000FFCC"), t.GetPixel(2, 0));
        Assert.Equal(Color.FromHex("#0000FFCC"), t.GetPixel(0, 1));
        Assert.Equal(Color.FromHex("#FF0000"), t.GetPixel(2, 1));
        Assert.Equal(6, t.PixelSpan.Length);
        // Valid x runs from 0 to 2 here, so 3 is the first column past the right edge.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(3, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(0, -1));
    }

    /// <summary>
    /// Palette items, row items, then a fragment of the expected message. With two colours only '.'
    /// and 'a' are usable, so 'b' is refused; positions count from zero.
    /// </summary>
    public static TheoryData<string, string, string> BadTextures => new()
    {
        { "\"#FF0000\"", "\"..\", \".\"", "'rows[1]' has 1 pixels; expected 2" },
        { "\"#FF0000\", \"#00FF00\"", "\".b\"", "'rows[0]' has 'b' at 1, which names no colour; expected one of \".a\"" },
        { "\"#FF0000\"", "\".?\"", "'rows[0]' has '?' at 1" },
        { "", "\"..\"", "needs 'palette'" },
        { "\"#FF0000\"", "", "needs 'rows'" },
        { "\"#FF0000\"", "\"\"", "'rows[0]' is empty" },
    };

    [Theory]
    [MemberData(nameof(BadTextures))]
    public void A_texture_whose_rows_make_no_picture_is_refused_naming_the_file_and_the_row(string palette, string rows, string problem)
    {
        using var content = TestContent.Folder(("assets/bad.json", File(palette, rows)));
        DataException e = Assert.Throws<DataException>(() => content.Loader.LoadAsset("assets/bad.json"));
        Assert.Contains("assets/bad.json", e.Message, StringComparison.Ordinal);
        // The message doubles as the assertion text, so a failure shows what was said instead.
        Assert.True(e.Message.Contains(problem, StringComparison.Ordinal), e.Message);
    }

    [Fact]
    public void A_texture_changed_in_code_is_read_again_and_its_version_moves()
    {
        Texture t = DataAsset.Create<Texture>();
        t.Palette = [Color.FromHex("#FFFFFF"), Color.FromHex("#000000")];
        t.Rows = ["a."];
        // Reading here first means the checks after Changed cover a texture already in use, not a
        // fresh one.
        Assert.Equal(Color.FromHex("#000000"), t.GetPixel(0, 0));
        int version = t.Version;
        t.Rows = [".a"];
        t.Changed();
        Assert.Equal(Color.FromHex("#FFFFFF"), t.GetPixel(0, 0));
        Assert.NotEqual(version, t.Version);
        // Uneven rows set in code surface when a pixel is read, as InvalidOperationException;
        // Changed itself has to return normally, since it is called outside the Throws.
        t.Rows = ["a", "aa"];
        t.Changed();
        Assert.Throws<InvalidOperationException>(() => t.GetPixel(0, 0));
    }

    [Fact]
    public void A_ui_image_with_a_texture_hands_it_to_the_draw_list_and_one_without_draws_a_plain_rectangle()
    {
        var ui = new UIFixture();
        Texture dot = DataAsset.Create<Texture>();
        dot.Palette = [Color.White];
        dot.Rows = ["a"];
        UIImage pictured = ui.Element("Pictured", 0f, 0f, 40f, 40f).SceneObject.AddComponent<UIImage>();
        pictured.Texture = dot;
        ui.Element("Plain", 50f, 0f, 40f, 40f).SceneObject.AddComponent<UIImage>();
        ui.Host.Step();
        // Single fails unless exactly one entry belongs to the named object, so the next line also
        // proves that the image without a texture is still drawn.
        Assert.Same(dot, ui.World.UI.DrawList.Single(i => i.Graphic.SceneObject.Name == "Pictured").Texture);
        Assert.Null(ui.World.UI.DrawList.Single(i => i.Graphic.SceneObject.Name == "Plain").Texture);

        // A destroyed picture is not drawn: the image falls back to its rectangle.
        ui.World.DestroyImmediate(dot);
        ui.Host.Step();
        Assert.Null(ui.World.UI.DrawList.Single(i => i.Graphic.SceneObject.Name == "Pictured").Texture);
    }
}
