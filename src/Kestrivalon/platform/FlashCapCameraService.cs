using System.Runtime.Versioning;
using FlashCap;
using Microsoft.Win32;

namespace Kestrivalon.Platform;

/// <summary>
/// Cameras through FlashCap (DirectShow, V4L2, AVFoundation). A desktop asks no question of
/// the user: "permission" is whatever the system lets this user do with the cameras (the
/// Windows privacy switch, the access rights of the Linux video devices).
/// </summary>
public sealed class FlashCapCameraService : ICameraService
{
    public CameraPermission RequestPermission()
    {
        var permission = new CameraPermission();
        _ = Task.Run(() =>
        {
            try
            {
                var refusal = Refusal();
                if (refusal is not null) permission.Answer(false, [], refusal);
                else permission.Answer(true, ListDevices());
            }
            catch (Exception e)
            {
                // A driver that fails to enumerate leaves the camera unusable: count it as refused.
                permission.Answer(false, [], e.Message);
            }
        });
        return permission;
    }

    // Only those that give pictures: a Linux webcam also lists a metadata node of its own.
    public IReadOnlyList<CameraDevice> ListDevices() =>
        new CaptureDevices().EnumerateDescriptors()
            .Where(d => d.Characteristics.Length > 0)
            .Select(d => new CameraDevice(d.Name ?? "", FacesUser(d.Name, d.Description)))
            .ToList();

    /// <summary>Drivers seldom say which side a camera is on; the names often do.</summary>
    internal static bool? FacesUser(string? name, string? description)
    {
        var text = " " + (name + " " + description).ToLowerInvariant() + " ";
        if (text.Contains("rear") || text.Contains(" back ") || text.Contains("world facing") || text.Contains("world-facing"))
            return false;
        if (text.Contains("front") || text.Contains("user facing") || text.Contains("user-facing")
            || text.Contains("facetime") || text.Contains("integrated"))
            return true;
        return null;
    }

    private static string? Refusal()
    {
        if (OperatingSystem.IsWindows()) return WindowsRefusal();
        if (OperatingSystem.IsLinux()) return LinuxRefusal();
        return null;
    }

    [SupportedOSPlatform("windows")]
    private static string? WindowsRefusal()
    {
        const string store = @"Software\Microsoft\Windows\CurrentVersion\CapabilityAccessManager\ConsentStore\webcam";
        if (Denied(Registry.LocalMachine, store)) return "camera access is off on this device";
        if (Denied(Registry.CurrentUser, store)) return "camera access is off for this user";
        if (Denied(Registry.CurrentUser, store + @"\NonPackaged")) return "camera access is off for desktop apps";
        return null;
    }

    [SupportedOSPlatform("windows")]
    private static bool Denied(RegistryKey root, string path)
    {
        using var key = root.OpenSubKey(path);
        return string.Equals(key?.GetValue("Value") as string, "Deny", StringComparison.OrdinalIgnoreCase);
    }

    private static string? LinuxRefusal()
    {
        string[] nodes;
        try
        {
            nodes = Directory.GetFiles("/dev", "video*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (nodes.Length == 0) return null;
        foreach (var node in nodes)
        {
            try
            {
                using var f = new FileStream(node, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
                return null;
            }
            catch (UnauthorizedAccessException)
            {
            }
            catch (IOException)
            {
                // Busy or gone: not a matter of rights.
                return null;
            }
        }
        return "no access to the video devices (is the user in the video group?)";
    }
}
