namespace Kestrivalon.Stats;

/// <summary>One model toggle of the chooser: off whenever it is shown; touching it applies its model.</summary>
public sealed class refstatmodel
{
    public refstatmodel(int pos, mainstats ms, ToggleSwitch tog)
    {
        this.pos = pos;
        this.ms = ms;
        this.tog = tog;
        tog.IsCheckedChanged += (_, _) => ontogglechange();
    }

    public int pos { get; }
    public mainstats ms { get; }
    public ToggleSwitch tog { get; }
    public bool freeze;

    /// <summary>Turns the toggle off without applying anything; the chooser calls it each time it is shown.</summary>
    public void onshown()
    {
        freeze = true;
        tog.IsChecked = false;
        freeze = false;
    }

    public void ontogglechange()
    {
        if (!freeze) ms.statmodelchange(pos);
    }
}
