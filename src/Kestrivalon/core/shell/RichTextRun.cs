namespace Kestrivalon.Core.Shell;

/// <summary>A stretch of rich text with one style; null colour or size means the label's own.</summary>
public sealed record RichTextRun(string text, Color? color = null, double? size = null, bool bold = false, bool italic = false);
