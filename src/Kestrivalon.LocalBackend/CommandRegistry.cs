using System.Collections.Concurrent;

namespace Kestrivalon.LocalBackend;

/// <summary>
/// The back-end's commands: one handler per command word, registered by whoever models that
/// part of the venue. A word nobody registered is answered with an error text.
/// </summary>
public sealed class CommandRegistry
{
    private readonly ConcurrentDictionary<string, (BackendHandler handler, ReplyForm? form)> _handlers = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) a word's handler; form pins how its replies travel.</summary>
    public void Register(string word, BackendHandler handler, ReplyForm? form = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(word);
        ArgumentNullException.ThrowIfNull(handler);
        _handlers[word] = (handler, form);
    }

    public bool Has(string word) => _handlers.ContainsKey(word);

    internal bool TryGet(string word, out BackendHandler handler, out ReplyForm? form)
    {
        if (_handlers.TryGetValue(word, out var e))
        {
            handler = e.handler;
            form = e.form;
            return true;
        }
        handler = null!;
        form = null;
        return false;
    }
}
