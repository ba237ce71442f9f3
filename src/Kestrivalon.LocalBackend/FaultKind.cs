namespace Kestrivalon.LocalBackend;

/// <summary>The ways a test can make the back-end misbehave for a command word.</summary>
public enum FaultKind
{
    /// <summary>The reply waits until the test releases it.</summary>
    Hold,

    /// <summary>The command is done at once; its reply waits until the test releases it.</summary>
    HoldReply,

    /// <summary>The request waits until the test releases it, then is done even if its client has left.</summary>
    HoldDetached,

    /// <summary>The connection is dropped before any answer, as if nobody listened.</summary>
    Unreachable,

    /// <summary>A body that is neither framed nor plain.</summary>
    Garbage,

    /// <summary>"*OKI*" and nothing after it.</summary>
    OkiAlone,

    /// <summary>A framed reply whose second piece fails its check.</summary>
    BadSecondPiece,

    /// <summary>The gzip header on a body that is not gzip.</summary>
    FalseGzip,

    /// <summary>HTTP 500 with the usual body.</summary>
    Http500,

    /// <summary>The answer starts, then the connection is reset half-way.</summary>
    Reset,

    /// <summary>The usual reply after a delay.</summary>
    Slow,

    /// <summary>The command is applied to the venue, then the connection is closed before any reply byte.</summary>
    LostAfterWrite,
}
