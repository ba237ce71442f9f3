namespace Kestrivalon.Platform;

/// <summary>
/// The answer to a camera permission request. It is answered off the UI thread; screen code
/// waits for it frame by frame (yield return new WaitUntil(() => permission.isdone)).
/// </summary>
public sealed class CameraPermission
{
    private volatile bool _done;

    public bool isdone => _done;

    public bool granted { get; private set; }

    /// <summary>The cameras found once granted, empty otherwise.</summary>
    public IReadOnlyList<CameraDevice> devices { get; private set; } = [];

    /// <summary>Why it was refused, for the debug log.</summary>
    public string? reason { get; private set; }

    public void Answer(bool granted, IReadOnlyList<CameraDevice> devices, string? reason = null)
    {
        if (_done) return;
        this.granted = granted;
        this.devices = granted ? devices : [];
        this.reason = reason;
        _done = true;
    }
}
