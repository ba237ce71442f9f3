namespace Kestrivalon.Platform;

/// <summary>A camera the platform lists: its name and whether it faces the user, null where the platform does not say.</summary>
public sealed record CameraDevice(string name, bool? facesuser)
{
    /// <summary>Facing the user as far as known; an unknown side counts as not.</summary>
    public bool isfrontfacing => facesuser == true;
}
