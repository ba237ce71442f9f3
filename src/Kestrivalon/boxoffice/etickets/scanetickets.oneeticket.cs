namespace Kestrivalon.BoxOffice.Etickets;

public sealed partial class scanetickets
{
    /// <summary>One accepted place of a prepaid e-ticket.</summary>
    public sealed class oneeticket
    {
        /// <summary>The e-ticket's id, its row id in the table.</summary>
        public uint sn;

        /// <summary>The e-ticket's price in euros, from the code.</summary>
        public decimal price;

        /// <summary>Seat, meal and drink prices the place stands for, set at validation; 0 means none.</summary>
        public decimal placeprice, repasprice, boissonprice;

        /// <summary>The drink tariff's code ("GAV", "LUM"), with a drink price.</summary>
        public string boissoncode = "";

        /// <summary>The place number, from 1.</summary>
        public uint rang;

        public string formule = "";
        public string type = "";
        public bool payd;
        public DateTime dt;

        /// <summary>Positions among the editor's shown tariff lines of the lines raised for this place; -1 none.</summary>
        public int reserveplacepropspos = -1, reserverepaspropspos = -1, reserveboissonpropspos = -1;

        /// <summary>The e-ticket's status list as last read, one entry per place; shared by the places of one e-ticket.</summary>
        public string[]? maustatus;
    }
}
