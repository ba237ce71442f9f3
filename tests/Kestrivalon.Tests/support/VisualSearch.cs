using Avalonia;
using Avalonia.Controls;
using Avalonia.VisualTree;

namespace Kestrivalon.Tests.Support;

public static class VisualSearch
{
    public static IEnumerable<T> GetVisualDescendantsNamed<T>(this Visual root, string name) where T : Control =>
        root.GetVisualDescendants().OfType<T>().Where(c => c.Name == name && c.IsEffectivelyVisible);

    /// <summary>How many shown text blocks carry <paramref name="text"/> on one of their lines.</summary>
    public static int LinesShown(this Visual root, string text) =>
        root.GetVisualDescendants().OfType<TextBlock>().Count(t => t.IsEffectivelyVisible && (t.Text ?? "").Split('\n').Contains(text));
}
