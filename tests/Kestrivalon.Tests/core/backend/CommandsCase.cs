using Kestrivalon.Core.Backend;

namespace Kestrivalon.Tests.Core.Backend;

/// <summary>
/// One command as it must reach the back-end: its channel, verb, busy letter and request code
/// (channel 1), and its exact text. Either <see cref="send"/> (a channel request) or
/// <see cref="awaited"/> (a system command) sends it.
/// </summary>
public sealed record CommandsCase(string name, int channel, string verb, string? letter, int code, string text)
{
    public Func<vcloud, int>? send { get; init; }

    public Func<vcloud, Task<string>>? awaited { get; init; }

    public string word => text.Contains('*') ? text[..text.IndexOf('*')] : text;

    public override string ToString() => name;
}
