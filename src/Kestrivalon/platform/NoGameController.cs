namespace Kestrivalon.Platform;

/// <summary>No controller: the service before the application has started its own.</summary>
public sealed class NoGameController : IGameController
{
    public bool firstbuttonheld => false;
}
