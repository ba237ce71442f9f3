using Kestrivalon.Platform;

namespace Kestrivalon.Core.Backend;

/// <summary>A screen's back-end client as its builders and controllers use it.</summary>
public static class ScreenCloud
{
    extension(Screen screen)
    {
        /// <summary>The client the screen host gave the screen (every screen of the app has one).</summary>
        public vcloud cloud => (vcloud)(screen.client ?? throw new InvalidOperationException($"screen {screen.number} has no back-end client"));
    }
}
