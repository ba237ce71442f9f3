/*
 * Holds plain settings that the calendar's parts read; setting a field repaints nothing by itself.
 * CalendarSchedulerUI.UpdateTheme copies the frame's settings to its lines, and Initialization
 * calls it, so a later change to them needs another UpdateTheme call.
 */
namespace Kestrivalon.Admin.Agenda;

/// <summary>The colours and sizes of a calendar.</summary>
public sealed class CalendarSchedulerTheme
{
    /// <summary>
    /// When false, UpdateTheme hides the frame and returns before painting, so a new borderColor
    /// reaches the lines only while this is true.
    /// </summary>
    public bool isBorder = true;
    public Rgba borderColor = Rgba.grey;

    public float headerHeight = 55;
    public int headerTextSize = 18;
    public float headerTextWidth = 200;
    public Rgba headerBackground = Rgba.white;
    public Rgba headerTextColor = Rgba.black;
    public enumHeaderArrowAlign headerArrowAlign = enumHeaderArrowAlign.AlignMiddle;
    public IImage? headerPrevMonthIcon;
    public IImage? headerNextMonthIcon;
    public IImage? headerPrevYearIcon;
    public IImage? headerNextYearIcon;

    public float weekHeight = 35;
    public int weekTextSize = 14;
    public Rgba weekBackground = Rgba.white;
    public Rgba weekTextColor = Rgba.black;

    public TextAnchor dayTextAnchor = TextAnchor.UpperLeft;
    public Rgba dayNormalTextColor = Rgba.black;
    public Rgba dayNormalBackground = Rgba.white;
    public Rgba dayDisableTextColor = Rgba.grey;
    public Rgba dayDisableBackground = Rgba.white;
    public Rgba daySelectedTextColor = Rgba.black;
    /// <summary>
    /// Channels run from 0 to 1: ToColor scales these to bytes 0, 0, 255 with alpha 255, an opaque
    /// blue.
    /// </summary>
    public Rgba daySelectedBackground = new(0, 0, 1, 1);
    public Rgba dayToDayTextColor = Rgba.black;
    public Rgba dayToDayBackground = Rgba.white;

    public bool isDayBorder = true;
    public Rgba dayBorderColor = Rgba.grey;

    public float itemTopOffset = 25;
    public Rgba itemNormalTextColor = Rgba.black;
    public Rgba itemSelectedBackground = Rgba.grey;
    public Rgba itemSelectedTextColor = Rgba.black;
}
