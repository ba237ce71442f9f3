using Avalonia;
using Kestrivalon.App;

namespace Kestrivalon.Tests.App;

public sealed class ChangedAreaTests
{
    private static List<PixelRect> Find(uint[] now, uint[] shown, int width, int height) => Find(now, shown, width, new PixelRect(0, 0, width, height));

    private static List<PixelRect> Find(uint[] now, uint[] shown, int width, PixelRect within)
    {
        var into = new List<PixelRect>();
        ChangedArea.Find(now, shown, width, within, into);
        return into;
    }

    // Changed pixels as (x, y), the width of the frame, and the areas expected as "x,y,w,h".
    [Theory]
    [InlineData(100, new int[0], new string[0])] // nothing changed: nothing to send
    [InlineData(100, new[] { 7, 3 }, new[] { "7,3,1,1" })]
    [InlineData(100, new[] { 0, 0, 99, 0 }, new[] { "0,0,100,1" })] // first and last pixel of a row
    [InlineData(100, new[] { 99, 39 }, new[] { "99,39,1,1" })] // the last pixel of the frame
    [InlineData(100, new[] { 10, 2, 50, 2 + ChangedArea.joinrows + 1 }, new[] { "10,2,41,6" })] // a gap of joinrows rows joins
    [InlineData(100, new[] { 10, 2, 50, 2 + ChangedArea.joinrows + 2 }, new[] { "10,2,1,1", "50,8,1,1" })] // one more row apart: two areas
    [InlineData(77, new[] { 40, 1, 5, 1, 76, 1 }, new[] { "5,1,72,1" })] // a width that is no multiple of the comparison chunk
    [InlineData(200, new[] { 150, 0, 33, 1 }, new[] { "33,0,118,2" })] // a band as wide as its widest row
    public void Each_band_of_changed_rows_is_as_wide_as_its_changes(int width, int[] changed, string[] expected)
    {
        const int height = 40;
        var shown = new uint[width * height];
        var now = (uint[])shown.Clone();
        for (var i = 0; i < changed.Length; i += 2) now[changed[i + 1] * width + changed[i]] = 0xff00ff00;
        var found = Find(now, shown, width, height).Select(r => $"{r.X},{r.Y},{r.Width},{r.Height}");
        Assert.Equal(expected, found);
    }

    [Fact]
    public void Only_the_part_of_the_frame_asked_for_is_compared()
    {
        const int width = 60, height = 30;
        var shown = new uint[width * height];
        var now = (uint[])shown.Clone();
        foreach (var (x, y) in new[] { (2, 2), (20, 10), (35, 12), (50, 25) }) now[y * width + x] = 1;
        // The area drawn this frame holds two of the changes: the other two are no business of it.
        Assert.Equal([new PixelRect(20, 10, 16, 3)], Find(now, shown, width, new PixelRect(10, 5, 30, 10)));
    }

    [Fact]
    public void Sending_the_areas_found_makes_what_is_shown_the_new_frame()
    {
        // Frames of random changes, few and scattered or many: nothing that changed is ever left out.
        var random = new Random(34);
        foreach (var (width, height) in new[] { (640, 400), (33, 17), (1, 5) })
        {
            var shown = new uint[width * height];
            for (var frame = 0; frame < 40; frame++)
            {
                var now = (uint[])shown.Clone();
                var changes = random.Next(frame % 5 == 0 ? width * height : 12);
                for (var k = 0; k < changes; k++) now[random.Next(now.Length)] = (uint)random.Next();
                foreach (var r in Find(now, shown, width, height))
                {
                    Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= width && r.Bottom <= height, $"{r} outside {width}x{height}");
                    for (var y = r.Y; y < r.Bottom; y++) Array.Copy(now, y * width + r.X, shown, y * width + r.X, r.Width);
                }
                Assert.Equal(now, shown);
            }
        }
    }
}
