namespace Kestrivalon.Platform;

/// <summary>Yielded by a step-wise task: resume after this frame's end-of-frame step.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();

    private WaitForEndOfFrame() { }
}
