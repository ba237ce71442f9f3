using Kestrivalon.Core.Signin;

namespace Kestrivalon.Admin.Shows;

// The loading chain of the choice lists: rooms, then companies, then users, one channel-1
// request at a time. A failure or a refusal stops the chain; the lists keep what they held.
public partial class mainshowprops
{
    private bool _filling;

    private void getrooms()
    {
        cloud.OnSuccess += getroomsok;
        cloud.OnError += getroomserr;
        if (cloud.getrooms(login.loginowner) != 0) UnsubscribeRooms();
    }

    private void getroomsok(string payload)
    {
        UnsubscribeRooms();
        cloud.parserooms(payload);
        fillrooms();
        pleasegetcompanies = true;
    }

    private void getroomserr(string text)
    {
        UnsubscribeRooms();
        log.LogError("getrooms error:" + text);
    }

    private void getcompanies()
    {
        cloud.OnSuccess += getcompaniesok;
        cloud.OnError += getcompanieserr;
        if (cloud.getcompanies(login.loginowner) != 0) UnsubscribeCompanies();
    }

    private void getcompaniesok(string payload)
    {
        UnsubscribeCompanies();
        cloud.parsecompanies(payload);
        fillcompanies();
        pleasegetusers = true;
    }

    private void getcompanieserr(string text)
    {
        UnsubscribeCompanies();
        log.LogError("getcompanies error:" + text);
    }

    private void getusers()
    {
        cloud.OnSuccess += getusersok;
        cloud.OnError += getuserserr;
        if (cloud.getusers(login.loginowner) != 0) UnsubscribeUsers();
    }

    // The team rows stay as they were built when the dialog was shown; the SMS reads this list.
    private void getusersok(string payload)
    {
        UnsubscribeUsers();
        cloud.parseusers(payload);
    }

    private void getuserserr(string text)
    {
        UnsubscribeUsers();
        log.LogError("getusers error:" + text);
    }

    /// <summary>The room choices; the record's room selected, or the first choice when it is not loaded.</summary>
    public void fillrooms()
    {
        _filling = true;
        try
        {
            roomdd.Items.Clear();
            roomdd.Items.Add(noroom);
            foreach (var r in cloud.v_rooms) roomdd.Items.Add(r.name);
            var p = cloud.getroomposfromid(workshow.room);
            // Not found: the record keeps its room all the same.
            roomdd.SelectedIndex = p >= 0 ? p + 1 : 0;
        }
        finally
        {
            _filling = false;
        }
    }

    /// <summary>The company choices; a company that is not loaded leaves the selection where it was.</summary>
    public void fillcompanies()
    {
        _filling = true;
        try
        {
            var before = companydd.SelectedIndex;
            companydd.Items.Clear();
            companydd.Items.Add(nocompany);
            foreach (var c in cloud.v_companies) companydd.Items.Add(c.name);
            if (workshow.company == -1)
            {
                companydd.SelectedIndex = 0;
            }
            else
            {
                var p = cloud.getcompanyposfromid(workshow.company);
                companydd.SelectedIndex = p >= 0 ? p + 1 : Math.Clamp(before, 0, companydd.ItemCount - 1);
            }
        }
        finally
        {
            _filling = false;
        }
    }

    private void UnsubscribeRooms()
    {
        cloud.OnSuccess -= getroomsok;
        cloud.OnError -= getroomserr;
    }

    private void UnsubscribeCompanies()
    {
        cloud.OnSuccess -= getcompaniesok;
        cloud.OnError -= getcompanieserr;
    }

    private void UnsubscribeUsers()
    {
        cloud.OnSuccess -= getusersok;
        cloud.OnError -= getuserserr;
    }

    private void UnsubscribeLoads()
    {
        UnsubscribeRooms();
        UnsubscribeCompanies();
        UnsubscribeUsers();
    }
}
