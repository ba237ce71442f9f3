using Avalonia.Media.Immutable;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// The one place for the look's values: colour roles, the type scale and the spacing steps.
/// Views and the styles read them from here; changing a role here changes every screen.
/// </summary>
public static class Tokens
{
    // Colour roles.
    public static readonly Color PageColor = Color.FromRgb(0xF3, 0xF4, 0xF6);
    public static readonly Color SurfaceColor = Colors.White;
    public static readonly Color TextColor = Color.FromRgb(0x1F, 0x23, 0x29);
    public static readonly Color MutedColor = Color.FromRgb(0x5B, 0x62, 0x6B);
    public static readonly Color LineColor = Color.FromRgb(0xD9, 0xDC, 0xE1);
    public static readonly Color AccentColor = Color.FromRgb(0x1D, 0x5C, 0x96);
    public static readonly Color AccentHoverColor = Color.FromRgb(0x16, 0x4A, 0x7A);
    public static readonly Color DangerColor = Color.FromRgb(0xB3, 0x26, 0x1E);
    public static readonly Color DangerHoverColor = Color.FromRgb(0x8F, 0x1D, 0x17);
    public static readonly Color SecondaryColor = Color.FromRgb(0xE6, 0xE8, 0xEC);
    public static readonly Color SecondaryHoverColor = Color.FromRgb(0xD5, 0xD8, 0xDE);
    public static readonly Color WarningColor = Color.FromRgb(0x8A, 0x4B, 0x00);
    public static readonly Color ErrorBackColor = Color.FromRgb(0xFD, 0xEC, 0xEA);
    public static readonly Color CoverColor = Color.FromArgb(0x80, 0, 0, 0);
    /// <summary>Background of the chosen day or entry (a calendar's selected day).</summary>
    public static readonly Color SelectionColor = Color.FromRgb(0xBD, 0xD6, 0xFF);
    /// <summary>Background of today in a calendar.</summary>
    public static readonly Color TodayColor = Color.FromRgb(0xFF, 0xF5, 0xC7);

    public static readonly IImmutableSolidColorBrush Page = new ImmutableSolidColorBrush(PageColor);
    public static readonly IImmutableSolidColorBrush Surface = new ImmutableSolidColorBrush(SurfaceColor);
    public static readonly IImmutableSolidColorBrush Text = new ImmutableSolidColorBrush(TextColor);
    /// <summary>Secondary text: hints, row details.</summary>
    public static readonly IImmutableSolidColorBrush Muted = new ImmutableSolidColorBrush(MutedColor);
    /// <summary>Separators and borders.</summary>
    public static readonly IImmutableSolidColorBrush Line = new ImmutableSolidColorBrush(LineColor);
    public static readonly IImmutableSolidColorBrush Accent = new ImmutableSolidColorBrush(AccentColor);
    public static readonly IImmutableSolidColorBrush Danger = new ImmutableSolidColorBrush(DangerColor);
    public static readonly IImmutableSolidColorBrush Warning = new ImmutableSolidColorBrush(WarningColor);
    /// <summary>Background of an error panel; its text is <see cref="Danger"/>.</summary>
    public static readonly IImmutableSolidColorBrush ErrorBack = new ImmutableSolidColorBrush(ErrorBackColor);
    /// <summary>The half-dark cover under dialogs and the wait icon.</summary>
    public static readonly IImmutableSolidColorBrush Cover = new ImmutableSolidColorBrush(CoverColor);
    /// <summary>Text on a dark ground: the cover's message, dark calendar cells.</summary>
    public static readonly IImmutableSolidColorBrush InverseText = new ImmutableSolidColorBrush(Colors.White);
    public static readonly IImmutableSolidColorBrush Secondary = new ImmutableSolidColorBrush(SecondaryColor);

    /// <summary>The shadow under a panel standing over its screen.</summary>
    public static readonly BoxShadows PanelShadow = new(new BoxShadow { OffsetY = 4, Blur = 16, Color = Color.FromArgb(0x60, 0, 0, 0) });

    /// <summary>Marks drawn on a neutral ground: a sort arrow, a colour swatch's frame.</summary>
    public static readonly IImmutableSolidColorBrush Mark = new ImmutableSolidColorBrush(Colors.DimGray);
    public static readonly IImmutableSolidColorBrush SwatchFrame = new ImmutableSolidColorBrush(Colors.Gray);
    /// <summary>A place line of an e-ticket neither cancelled nor used.</summary>
    public static readonly IImmutableSolidColorBrush Quiet = new ImmutableSolidColorBrush(Colors.WhiteSmoke);

    // A reservation's share bars (printed, scanned, refunded) over their empty track, and the
    // state words of a ticket of the payment panel.
    public static readonly IImmutableSolidColorBrush PrintedBar = new ImmutableSolidColorBrush(Colors.SeaGreen);
    public static readonly IImmutableSolidColorBrush ScannedBar = new ImmutableSolidColorBrush(Colors.RoyalBlue);
    public static readonly IImmutableSolidColorBrush RefundedBar = new ImmutableSolidColorBrush(Colors.IndianRed);
    public static readonly IImmutableSolidColorBrush BarTrack = new ImmutableSolidColorBrush(Color.FromRgb(0xDD, 0xDD, 0xDD));
    public static readonly IImmutableSolidColorBrush PrintedWord = new ImmutableSolidColorBrush(Colors.DarkBlue);
    public static readonly IImmutableSolidColorBrush RefundedWord = new ImmutableSolidColorBrush(Colors.DarkRed);
    public static readonly IImmutableSolidColorBrush ScannedWord = new ImmutableSolidColorBrush(Colors.DarkGreen);

    // Type scale, in canvas units. At the smallest supported window (1024x600) a canvas unit is
    // 0.75 pixel, so Small still draws at about 10.5 pixels.
    public const double TitleSize = 24;
    public const double HeadingSize = 18;
    /// <summary>An amount typed in the payment panel: a little larger than body text.</summary>
    public const double AmountSize = 17;
    public const double BodySize = 15;
    public const double SmallSize = 14;

    /// <summary>
    /// The smallest text size, in window pixels, that any screen may draw at its default zoom, at
    /// any supported window size (the tests check it). The type scale stays above it.
    /// </summary>
    public const double MinLegiblePixels = 10;

    // Spacing steps. The ones under Gap space the parts inside one row, field or card.
    public const double Hair = 2;
    /// <summary>The smallest step: between a dot and its text, around the text of a calendar cell.</summary>
    public const double Tight = 4;
    public const double Snug = 6;
    public const double Gap = 8;
    public const double Loose = 10;
    public const double Spaced = 12;
    public const double Wide = 16;
    public const double PageMargin = 24;
    public static readonly Thickness PagePadding = new(PageMargin);
    public static readonly Thickness ButtonPadding = new(14, 6);
    public static readonly Thickness RowButtonPadding = new(10, 3);
    public static readonly CornerRadius Radius = new(6);
    /// <summary>Text inside a small cell or chip (a calendar day, a marker).</summary>
    public static readonly Thickness CellPadding = new(Tight, Tight / 2);
    /// <summary>The width of a drawn line, and the gap that draws one between two cells.</summary>
    public const double Hairline = 1;

    /// <summary>Minimum width of the OK and Annuler buttons, so the pair reads as one.</summary>
    public const double ActionWidth = 120;

    /// <summary>Height of a list row.</summary>
    public const double RowHeight = 44;

    // Small steps, inside one cell or one tile.
    /// <summary>Between a tile's lights, and between its quota tags.</summary>
    public const double LightGap = 3;
    /// <summary>Between the buttons of a tile.</summary>
    public const double TileButtonGap = 6;
    /// <summary>Between the figures on one line of a tile.</summary>
    public const double FigureGap = 12;
    /// <summary>A row set under the row it belongs to (a team member under a step).</summary>
    public const double Indent = 28;
    public static readonly Thickness TilePadding = new(Gap, 6);
    /// <summary>Around the text of a small coloured tag (a tile's quota).</summary>
    public static readonly Thickness TagPadding = new(3, 1);
    /// <summary>Around the text of a state badge (a quota row's "Envoyé", "Écrit"...).</summary>
    public static readonly Thickness BadgePadding = new(6, 2);

    // The statistics board: a dark face under light text, read from across the room.
    public static readonly Color BoardColor = Color.FromRgb(0x1c, 0x20, 0x26);
    public static readonly Color TileColor = Color.FromRgb(0x2b, 0x31, 0x3a);
    public static readonly Color LightOffColor = Color.FromRgb(0x55, 0x5b, 0x63);
    public static readonly Color SuccessColor = Color.FromRgb(0x1E, 0x7B, 0x34);

    public static readonly IImmutableSolidColorBrush Board = new ImmutableSolidColorBrush(BoardColor);
    /// <summary>A show's tile on the board.</summary>
    public static readonly IImmutableSolidColorBrush Tile = new ImmutableSolidColorBrush(TileColor);
    public static readonly IImmutableSolidColorBrush TileEdge = new ImmutableSolidColorBrush(Colors.Black);
    /// <summary>A follow-up light that no step colours.</summary>
    public static readonly IImmutableSolidColorBrush LightOff = new ImmutableSolidColorBrush(LightOffColor);
    /// <summary>A quota tag before its quota is read.</summary>
    public static readonly IImmutableSolidColorBrush TagBack = new ImmutableSolidColorBrush(Colors.Gray);
    /// <summary>Text on the board, on a tile or on a coloured badge.</summary>
    public static readonly IImmutableSolidColorBrush OnDark = new ImmutableSolidColorBrush(Colors.White);
    /// <summary>Secondary text on the board.</summary>
    public static readonly IImmutableSolidColorBrush OnDarkMuted = new ImmutableSolidColorBrush(Colors.Gainsboro);
    /// <summary>A badge of something done ("Écrit").</summary>
    public static readonly IImmutableSolidColorBrush Success = new ImmutableSolidColorBrush(SuccessColor);

    // The statistics screen's state colours, as its rules give them (red, green, blue, alpha).
    /// <summary>A checklist step done, late, pending; on a tile an open step late or pending is dimmer.</summary>
    public static readonly RgbaColour StepDone = new(0f, 1f, 0f, 1f);
    public static readonly RgbaColour StepLate = new(1f, 0f, 0f, 1f);
    public static readonly RgbaColour StepPending = new(1f, 1f, 0f, 1f);
    public static readonly RgbaColour StepLateOpen = new(0.5f, 0f, 0f, 1f);
    public static readonly RgbaColour StepPendingOpen = new(0.5f, 0.5f, 0f, 1f);
    /// <summary>Nothing known: a person row with no state, a tile without a type, a quota unread.</summary>
    public static readonly RgbaColour StateUnknown = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>A past show's row in the list; on the board, the date column of a day to come.</summary>
    public static readonly RgbaColour RowPast = new(0f, 0.5f, 0.5f, 0.5f);
    public static readonly RgbaColour DateAhead = new(0f, 0.5f, 0.5f, 0.5f);
    public static readonly RgbaColour TileAhead = new(0f, 0.3f, 0.3f, 0.5f);
    public static readonly RgbaColour TileClosed = new(0f, 0.2f, 0.2f, 0.2f);
    /// <summary>A tile's type label: a production, a co-production.</summary>
    public static readonly RgbaColour TypeProd = new(1f, 1f, 1f, 1f);
    public static readonly RgbaColour TypeCoRea = new(0f, 1f, 1f, 1f);
    /// <summary>A quota tag's texts, and its backgrounds: stale, second count 0, first count not 0, first count 0.</summary>
    public static readonly RgbaColour QuotaDarkText = new(0f, 0f, 0f, 1f);
    public static readonly RgbaColour QuotaLightText = new(1f, 1f, 1f, 1f);
    public static readonly RgbaColour QuotaStale = new(0f, 0f, 0f, 1f);
    public static readonly RgbaColour QuotaZeroSecond = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly RgbaColour QuotaCounted = new(0f, 1f, 0f, 1f);
    public static readonly RgbaColour QuotaZeroFirst = new(0f, 0.5f, 0f, 1f);
    /// <summary>Fill rates: below 20 %, below 50 %, below 90 %, below 100 % (the list's, the board's), full.</summary>
    public static readonly RgbaColour FillLow = new(0.8f, 0.8f, 0.8f, 1f);
    public static readonly RgbaColour FillMid = new(0f, 1f, 0f, 1f);
    public static readonly RgbaColour FillHigh = new(1f, 1f, 0f, 1f);
    public static readonly RgbaColour FillNearFull = new(1f, 0f, 0f, 1f);
    public static readonly RgbaColour FillNearFullBoard = new(1f, 0.3f, 0.3f, 1f);
    public static readonly RgbaColour FillFull = new(1f, 0.5f, 0.5f, 1f);
}
