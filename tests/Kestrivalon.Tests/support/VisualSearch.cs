using Avalonia;
using Avalonia.Controls;
using Avalonia.VisualTree;

namespace Kestrivalon.Tests.Support;

public static class VisualSearch
{
    public static IEnumerable<T> GetVisualDescendantsNamed<T>(this Visual root, string name) where T : Control =>
        root.GetVisualDescendants().OfType<T>().Where(c => c.Name == name && c.IsEffectivelyVisible);
}
