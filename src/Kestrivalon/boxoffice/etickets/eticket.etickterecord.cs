namespace Kestrivalon.BoxOffice.Etickets;

public partial class eticket
{
    /// <summary>One row of the prepaid e-ticket table, its columns in table order. Year 1 means "no date".</summary>
    public struct etickterecord
    {
        public uint id;
        public string name;
        public string formule;
        public string type;
        public uint nplace;
        public double price;
        public string status;
        public string email;
        public string refpayment;
        public DateTime payddate;
        public DateTime senddate;
        public DateTime creationdate;
        public int thisisacard;

        public etickterecord()
        {
            name = formule = type = status = email = refpayment = "";
        }
    }
}
