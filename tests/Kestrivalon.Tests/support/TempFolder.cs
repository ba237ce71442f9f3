/*
 * Gives a test its own GUID-named folder under the system's temp path and deletes it, contents
 * included, on Dispose, where an IOException is swallowed.
 */
namespace Kestrivalon.Tests.Support;

public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(path);

    public string path { get; } = Path.Combine(Path.GetTempPath(), "kestrivalon-tests", Guid.NewGuid().ToString("N"));

    public string File(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(path, true);
        }
        catch (IOException)
        {
        }
    }
}
