using Kestrivalon.Wire.Fields;

namespace Kestrivalon.LocalBackend.Venues;

// The show edit lock: one holder per show, kept while renewed within the time-out.
public sealed partial class Venue
{
    /// <summary>The start of LOCKSHOW's answer when another user holds the show.</summary>
    public const string lockrefused = "*NO2*";

    private void RegisterLocks()
    {
        On("ISSHOWLOCKED", IsShowLocked);
        On("LOCKSHOW", LockShow);
        On("UNLOCKSHOW", UnlockShow);
    }

    private bool Held(VenueShow show) => show.lockuserid != 0 && now - show.lockdt <= locktimeout;

    // ISSHOWLOCKED*owner*showid → "lock time;holder;n": the time (French form) empty when the
    // show has no holder; n ≤ 0 while the lock holds (minus the whole seconds it has left), the
    // seconds since it lapsed otherwise.
    private string IsShowLocked(VenueArgs a)
    {
        var show = Show(a.Int(0, "propriétaire"), a.Int(1, "spectacle"));
        if (show.lockuserid == 0) return ok + ";0;0";
        var left = locktimeout - (now - show.lockdt);
        var n = left >= TimeSpan.Zero ? -(int)Math.Floor(left.TotalSeconds) : Math.Max(1, (int)Math.Ceiling(-left.TotalSeconds));
        return ok + FieldWriter.FrenchDate(show.lockdt) + ";" + FieldWriter.Int(show.lockuserid) + ";" + FieldWriter.Int(n);
    }

    // LOCKSHOW*owner*user*showid: takes or renews the lock unless another user holds it.
    private string LockShow(VenueArgs a)
    {
        var owner = a.Int(0, "propriétaire");
        var user = a.Int(1, "utilisateur");
        var show = Show(owner, a.Int(2, "spectacle"));
        if (Held(show) && show.lockuserid != user)
            return lockrefused + "spectacle en cours de modification par l'utilisateur " + FieldWriter.Int(show.lockuserid);
        show.lockuserid = user;
        show.lockdt = now;
        return ok;
    }

    // UNLOCKSHOW*owner*user*showid: releases the user's own lock; anyone else's stays. Always
    // answers success, so an editor never stays open waiting on a release that cannot happen.
    private string UnlockShow(VenueArgs a)
    {
        var owner = a.Int(0, "propriétaire");
        var user = a.Int(1, "utilisateur");
        var id = a.Int(2, "spectacle");
        var show = _data.shows.FirstOrDefault(s => s.id == id && s.owner == owner);
        if (show is not null && show.lockuserid == user) show.lockuserid = 0;
        return ok;
    }
}
