/*
 * Pairs a fault kind with its delay or body and a one-shot gate. LocalBackendServer keeps one per
 * command word, reads the kind while answering, and releases the gate when the fault is replaced
 * or cleared; only the hold kinds await it.
 */
namespace Kestrivalon.LocalBackend;

/// <summary>A fault switch set on a command word.</summary>
public sealed class BackendFault
{
    /// <summary>
    /// Continuations run asynchronously, so held requests don't resume inside the call that
    /// releases them.
    /// </summary>
    private readonly TaskCompletionSource _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private BackendFault(FaultKind kind, int delayms = 0, string? body = null)
    {
        this.kind = kind;
        this.delayms = delayms;
        this.body = body;
    }

    public FaultKind kind { get; }

    /// <summary>
    /// Milliseconds; read for Slow alone, 0 for the other kinds.
    /// </summary>
    public int delayms { get; }

    /// <summary>The body the garbage fault sends instead of its default.</summary>
    public string? body { get; }

    public const string garbage = "Warning: la base ne répond pas";

    public static BackendFault Hold() => new(FaultKind.Hold);

    public static BackendFault HoldReply() => new(FaultKind.HoldReply);

    public static BackendFault HoldDetached() => new(FaultKind.HoldDetached);

    public static BackendFault Unreachable() => new(FaultKind.Unreachable);

    public static BackendFault Garbage(string? body = null) => new(FaultKind.Garbage, body: body);

    public static BackendFault OkiAlone() => new(FaultKind.OkiAlone);

    public static BackendFault BadSecondPiece() => new(FaultKind.BadSecondPiece);

    public static BackendFault FalseGzip() => new(FaultKind.FalseGzip);

    public static BackendFault Http500() => new(FaultKind.Http500);

    public static BackendFault Reset() => new(FaultKind.Reset);

    public static BackendFault Slow(int delayms) => new(FaultKind.Slow, delayms);

    public static BackendFault LostAfterWrite() => new(FaultKind.LostAfterWrite);

    internal Task gate => _gate.Task;

    /// <summary>
    /// A second call does nothing, and the gate can't close again: a new hold needs a new instance.
    /// </summary>
    internal void Release() => _gate.TrySetResult();
}
