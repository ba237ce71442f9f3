namespace Kestrivalon.Stats;

/// <summary>One step of a show's follow-up checklist, as read from its six fields.</summary>
public sealed class ChecklistStep
{
    /// <summary>Position of the step's group in the text, from 0: the writers' item index.</summary>
    public int item;
    public int number;
    public string title = "";
    public string kind = "";
    public string days = "";
    public string prerequisite = "";
    public string history = "";

    /// <summary>Kind one of "A", "B", "a", "b" and days an integer: only such steps have a state and a colour.</summary>
    public bool typed;

    /// <summary>The days field read, 0 for an untyped step.</summary>
    public int daysvalue;

    /// <summary>The first part of the history's last complete triple, 0 when there is none or it is no integer.</summary>
    public int rawvalue;

    /// <summary>To do before the show ("B"/"b"); otherwise after it ("A"/"a").</summary>
    public bool before => kind is "B" or "b";
}
