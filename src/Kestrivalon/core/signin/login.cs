using Kestrivalon.Platform;

namespace Kestrivalon.Core.Signin;

/// <summary>
/// The signed-in state: process-wide, read by every screen, written by the sign-in flow (the
/// scanning and statistics screens may switch <see cref="loginowner"/> for their visit).
/// </summary>
public partial class login : Behaviour
{
    /// <summary>Id of the signed-in user; -1 before sign-in.</summary>
    public static int loginid = -1;

    /// <summary>The login as typed (an e-mail address).</summary>
    public static string loginemail = "";

    /// <summary>Id of the current owner; -1 before sign-in.</summary>
    public static int loginowner = -1;

    public static string loginownername = "";

    /// <summary>The rights: words separated by ";".</summary>
    public static string? loginstatus;

    public static DateTime creationdate = DateTime.MinValue;
    public static DateTime lastlogindate = DateTime.MinValue;
    public static DateTime eoudate = DateTime.MinValue;

    // Ids (as texts) that restrict what the user sees; the show and room parsers read them.
    public static string[]? companies;
    public static string[]? owners;
    public static string[]? rooms;

    /// <summary>Puts the signed-in state back to its values at the start of the application.</summary>
    public static void ResetSignedInState()
    {
        loginid = -1;
        loginemail = "";
        loginowner = -1;
        loginownername = "";
        loginstatus = null;
        creationdate = DateTime.MinValue;
        lastlogindate = DateTime.MinValue;
        eoudate = DateTime.MinValue;
        companies = null;
        owners = null;
        rooms = null;
    }
}
