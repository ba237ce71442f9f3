using Kestrivalon.Platform;

namespace Kestrivalon.Core.Shell;

/// <summary>
/// A screen's message dialog: an OK/Cancel box to confirm, an OK box to inform and an error box.
/// Opening returns at once; the pressed button's integer arrives in <see cref="dlgresult"/> and
/// <see cref="OnDlgResult"/>.
/// </summary>
public sealed class dlgbox : Behaviour
{
    public delegate void OnDlgResultDelegate(int result);

    /// <summary>Only the OK of the OK/Cancel box confirms.</summary>
    public const int confirmed = 0;
    public const int cancelled = 1;
    // The single buttons of the OK and error boxes must never read as the confirmation of
    // another question that is still waiting for its answer.
    public const int okclosed = 2;
    public const int errclosed = 3;

    public dlgbox()
    {
        okcanceldlgtxt = Label("okcanceldlgtxt");
        okdlgtxt = Label("okdlgtxt");
        errdlgtxt = Label("errdlgtxt");
        errdlgtxt.Foreground = Tokens.Danger;
        var okcancel = new ActionBar("okcancelok", "okcancelcancel");
        okcancel.ok.Click += (_, _) => onokcancelresult(confirmed);
        okcancel.cancel.Click += (_, _) => onokcancelresult(cancelled);
        okcanceldlg = Box("okcanceldlg", okcanceldlgtxt, okcancel);
        okdlg = Box("okdlg", okdlgtxt, ActionBar.Lone("okok", "OK", () => onokresult(okclosed)));
        errdlg = Box("errdlg", errdlgtxt, ActionBar.Lone("errok", "OK", () => onerrresult(errclosed)));
        dlgcanvas = new Grid
        {
            Name = "dlgcanvas",
            Background = Tokens.Cover,
            IsVisible = false,
            ZIndex = 900,
            Children = { okcanceldlg, okdlg, errdlg },
        };
    }

    /// <summary>The dialog layer; the screen puts it over its view.</summary>
    public Grid dlgcanvas { get; }

    public Border okcanceldlg { get; }

    public TextBlock okcanceldlgtxt { get; }

    public Border okdlg { get; }

    public TextBlock okdlgtxt { get; }

    public Border errdlg { get; }

    public TextBlock errdlgtxt { get; }

    /// <summary>-1 while a box is open, else the integer of the button that closed the last one.</summary>
    public int dlgresult { get; private set; }

    public event OnDlgResultDelegate? OnDlgResult;

    public bool isopen => dlgcanvas.IsVisible;

    /// <summary>A dialog for the screen, drawn over it and outside its zoom.</summary>
    public static dlgbox Attach(Screen screen)
    {
        var dlg = screen.Add(new dlgbox());
        ScreenOverlay.Of(screen).Add(dlg.dlgcanvas);
        return dlg;
    }

    public void okcancelbox(string text) => Open(okcanceldlg, okcanceldlgtxt, text);

    public void okbox(string text) => Open(okdlg, okdlgtxt, text);

    public void errbox(string text) => Open(errdlg, errdlgtxt, text);

    public void onokcancelresult(int r) => Close(okcanceldlg, r);

    public void onokresult(int r) => Close(okdlg, r);

    public void onerrresult(int r) => Close(errdlg, r);

    public override void OnDrop() => OnDlgResult = null;

    private void Open(Border box, TextBlock label, string text)
    {
        dlgcanvas.IsVisible = true;
        box.IsVisible = true;
        label.Text = text;
        dlgresult = -1;
    }

    private void Close(Border box, int r)
    {
        dlgresult = r;
        dlgcanvas.IsVisible = false;
        box.IsVisible = false;
        OnDlgResult?.Invoke(r);
    }

    private static TextBlock Label(string name)
    {
        var t = Ui.Text(name, "", HouseStyle.heading);
        t.FontWeight = FontWeight.Normal;
        t.MaxWidth = 520;
        t.HorizontalAlignment = HorizontalAlignment.Center;
        return t;
    }

    private static Border Box(string name, TextBlock label, Control buttons)
    {
        var box = Ui.Card(name, new StackPanel { Spacing = 20, MinWidth = 360, Children = { label, buttons } });
        box.IsVisible = false;
        return box;
    }
}
