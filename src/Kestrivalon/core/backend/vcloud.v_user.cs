using System.Security.Cryptography;

namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>A staff member and account.</summary>
    public class v_user
    {
        /// <summary>A new account, with a password drawn for it.</summary>
        public v_user() : this(NewPassword()) { }

        /// <summary>A record whose password is already known (received or copied): nothing is drawn.</summary>
        internal v_user(string pw) => this.pw = pw;

        public int id = -1;
        public string firstname = "";
        public string lastname = "";
        /// <summary>Received only; never sent.</summary>
        public string login = "";
        public string email = "";
        public DateTime creationdate = DateTime.Now;
        public DateTime lastlogindate = DateTime.MinValue;
        public string status = "";
        public string companies = "";
        public string owners = "";
        public string rooms = "";
        public DateTime eoudate = DateTime.MinValue;
        public string phone = "";
        public string postaladd = "";
        /// <summary>A fresh account gets six random digits from "0" to "8".</summary>
        public string pw;
        public string titre = "";
        public string nationalite = "";
        public string numss = "";
        public string numcongesspectacle = "";
        /// <summary>"dd/MM/yyyy" when the received value was a date.</summary>
        public string datenaissance = "";
        public string lieunaissance = "";
        /// <summary>The birth date exactly as received.</summary>
        public string fdc = "";

        // A password that may be handed to a new user: drawn from the system's secure source.
        private static string NewPassword()
        {
            Span<char> digits = stackalloc char[6];
            for (var i = 0; i < digits.Length; i++) digits[i] = (char)('0' + RandomNumberGenerator.GetInt32(0, 9));
            return new string(digits);
        }
    }
}
