using Kestrivalon.Platform;

namespace Kestrivalon.Core.Signin;

/// <summary>Keeps its own object and its canvas across screen changes, under the mark "ddol".</summary>
public sealed class dontdestroy : Behaviour
{
    public const string mark = "ddol";

    public dontdestroy(ScreenManager screens, Control? _canvas)
    {
        this._canvas = _canvas;
        screens.keep(this, _canvas, mark);
    }

    public Control? _canvas { get; }
}
