using System.Globalization;
using Kestrivalon.Core.Shell;

namespace Kestrivalon.Admin.Planning;

/// <summary>One entry of the chosen day: its long text and rule messages; pressing it opens it.</summary>
public sealed class messref
{
    public messref(theplaning plan)
    {
        this.plan = plan;
        // One step above body text: the planning's landscape canvas is wider than a screen's, so it is drawn smaller.
        messtxt = PlanningView.Label("messtxt", Tokens.BodySize + 1, Tokens.Text);
        messtxt.TextWrapping = TextWrapping.Wrap;
        messtxt.TextTrimming = TextTrimming.None;
        entry = new Button
        {
            Name = "messref",
            Content = messtxt,
            HorizontalAlignment = HorizontalAlignment.Stretch,
            HorizontalContentAlignment = HorizontalAlignment.Left,
            Padding = Tokens.ButtonPadding,
            IsVisible = false,
            Tag = this,
        };
        entry.Click += (_, _) => edit();
    }

    /// <summary>The entry itself, under the day's list.</summary>
    public Button entry { get; }

    public RichTextLabel messtxt { get; }

    /// <summary>The entry's position in the day's order.</summary>
    public int pos { get; set; }

    /// <summary>The show's id for a show, the event's id negated for an event.</summary>
    public int showid { get; set; }

    public theplaning plan { get; }

    public void edit() => plan.onedit(showid);

    internal void NameAfter(int position) => entry.Name = "messref" + position.ToString(CultureInfo.InvariantCulture);
}
