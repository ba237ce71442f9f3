namespace Kestrivalon.Tests.Support;

/// <summary>
/// Whether the test process draws with Skia, as the desktop does (the default), or with
/// Avalonia's headless drawing, which lays out with stand-in fonts and paints nothing: chosen per
/// process by KESTRIVALON_TEST_DRAWING=none, for the shards whose tests never look at what is drawn.
/// </summary>
public static class TestDrawing
{
    public static readonly bool headless = Environment.GetEnvironmentVariable("KESTRIVALON_TEST_DRAWING") == "none";
}
