using Kestrivalon.Platform;

namespace Kestrivalon.Core.Signin;

/// <summary>A label that shows the application's name and version.</summary>
public sealed class updateversion : Behaviour
{
    public updateversion(TextBlock label) => this.label = label;

    public TextBlock label { get; }

    public override void Start() => label.Text = AppInfo.productname + " " + AppInfo.version;
}
