namespace Kestrivalon.Platform;

/// <summary>The game controller as the statistics screens read it, beside the keyboard; tests put a virtual one in.</summary>
public interface IGameController
{
    /// <summary>The first button of the first controller is held now; false without a controller.</summary>
    bool firstbuttonheld { get; }
}
