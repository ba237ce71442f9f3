using System.Buffers;
using System.Text;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Core.Backend;

public partial class vcloud
{
    /// <summary>
    /// One command text: the word and "*", the header arguments joined by "*", and at most one
    /// record argument (always the last) whose fields are joined by U+0001. Values go in the
    /// back-end's forms whatever the device's culture. The back-end splits on those separators
    /// before it reads a value, so a text holding one would shift every argument after it: the
    /// first such text is remembered and the command is refused instead of sent.
    /// </summary>
    internal sealed class CommandText
    {
        // "*" and the control characters (U+0001 and U+0002 among them); tabs and line breaks
        // are ordinary text in descriptions and comments.
        private static readonly SearchValues<char> forbidden = SearchValues.Create(Forbidden());

        private readonly StringBuilder _text;
        private bool _anyarg;
        private bool _inrecord;
        private bool _anyfield;

        public CommandText(string word)
        {
            this.word = word;
            _text = new StringBuilder(word, 128).Append('*');
        }

        public string word { get; }

        /// <summary>The name of the first value that holds a separator; null when the text may go.</summary>
        public string? refusedvalue { get; private set; }

        /// <summary>True when the text holds "*" or a control character other than tab and line breaks.</summary>
        public static bool HoldsSeparator(ReadOnlySpan<char> text) => text.IndexOfAny(forbidden) >= 0;

        /// <summary>Every "'" doubled, as the back-end expects in names, descriptions and messages.</summary>
        public static string Quoted(string? text) => string.IsNullOrEmpty(text) ? "" : text.Replace("'", "''", StringComparison.Ordinal);

        /// <summary>From here on every value is a field of the record argument.</summary>
        public CommandText Record()
        {
            NextArg();
            _inrecord = true;
            _anyfield = false;
            return this;
        }

        public CommandText Int(int value) => Put(FieldWriter.Int(value));

        public CommandText Decimal(double value) => Put(FieldWriter.Decimal(value));

        /// <summary>A date field of a record, "yyyy-MM-dd HH:mm:ss".</summary>
        public CommandText Date(DateTime value) => Put(FieldWriter.Date(value));

        /// <summary>A text unchanged (an absent one as the empty text).</summary>
        public CommandText Text(string? value, string name) => Checked(value ?? "", name);

        /// <summary>A text with each "'" doubled.</summary>
        public CommandText QuotedText(string? value, string name) => Checked(Quoted(value), name);

        /// <summary>A value the code itself composed from checked parts (a filter, a clock reading, a list of items).</summary>
        public CommandText Composed(string value) => Put(value);

        /// <summary>Marks the command refused for this value when it holds a separator.</summary>
        public void Check(string? value, string name)
        {
            if (refusedvalue is null && value is not null && HoldsSeparator(value)) refusedvalue = name;
        }

        public override string ToString() => _text.ToString();

        private CommandText Checked(string value, string name)
        {
            Check(value, name);
            return Put(value);
        }

        private CommandText Put(string value)
        {
            if (_inrecord)
            {
                // Outgoing records put U+0001 between their fields (replies use it between records).
                if (_anyfield) _text.Append(WireSeparators.Record);
                _anyfield = true;
            }
            else
            {
                NextArg();
            }
            _text.Append(value);
            return this;
        }

        private void NextArg()
        {
            if (_anyarg) _text.Append('*');
            _anyarg = true;
        }

        private static char[] Forbidden()
        {
            var chars = new List<char> { '*' };
            for (var c = '\u0000'; c <= '\u009F'; c++)
                if (char.IsControl(c) && c is not '\t' and not '\n' and not '\r') chars.Add(c);
            return chars.ToArray();
        }
    }
}
