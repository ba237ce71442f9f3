namespace Kestrivalon.LocalBackend;

/// <summary>How a reply text travels back.</summary>
public enum ReplyForm
{
    /// <summary>In the clear, as the handler wrote it.</summary>
    Plain,

    /// <summary>"!" the text scrambled in "$"-separated pieces "?".</summary>
    Framed,

    /// <summary>"!" the text scrambled as one token "?" (the system-command push reads it so).</summary>
    Whole,
}
