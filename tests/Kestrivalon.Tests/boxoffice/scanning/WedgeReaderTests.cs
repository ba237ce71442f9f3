/*
 * Replays timed key sequences against a WedgeReader on a hand-driven clock, then checks which
 * codes it reported and which text was left for the field. A row of Timelines supplies gaps and
 * keys; the theory moves a local millisecond counter, calls Update on a 16 ms grid, and offers a
 * key to the reader before the text box gets it. Enter goes through its own call and never adds
 * text to the box.
 */
using Avalonia.Controls;
using Avalonia.Headless.XUnit;
using Kestrivalon.BoxOffice.Scanning;

namespace Kestrivalon.Tests.BoxOffice.Scanning;

public class WedgeReaderTests
{
    // Keys as (ms since the previous key, text); "\n" is Enter. Frames run every 16 ms between keys.
    public static TheoryData<string, (long gap, string key)[], string[], string> Timelines => new()
    {
        { "scanner with Enter", [.. Keys("BR88468401", 4), (4, "\n")], ["BR88468401"], "" },
        { "scanner without Enter", Keys("BR88468401", 4), ["BR88468401"], "" },
        { "two codes back to back", [.. Keys("TICKETAC88469801", 3), (3, "\n"), .. Keys("0088469100000001", 3).Select((k, i) => i == 0 ? (120L, k.key) : k), (3, "\n")], ["TICKETAC88469801", "0088469100000001"], "" },
        { "a person", Keys("GATE0002", 180), [], "GATE0002" },
        { "a person rolling two keys", [(0, "G"), (20, "A"), (170, "T"), (160, "E")], [], "GATE" },
        { "a person's quick Enter", [.. Keys("GATE", 150), (20, "\n")], [], "GATE" },
        { "a burst too short to be a code", [.. Keys("ab", 5), (5, "\n")], [], "ab" },
    };

    /// <summary>
    /// The first key gets the gap too, so Keys("GATE", 150) puts its first key at 150 ms, not at 0.
    /// </summary>
    private static (long gap, string key)[] Keys(string text, long gap) => text.Select(c => (gap, c.ToString())).ToArray();

    [AvaloniaTheory]
    [MemberData(nameof(Timelines))]
    public void Scanner_bursts_become_one_code_and_a_persons_keys_stay_in_the_field(string what, (long gap, string key)[] keys, string[] codes, string field)
    {
        long now = 0;
        // The reader asks this closure for the time, so assigning now is all it takes to move its
        // clock.
        var reader = new WedgeReader(() => now);
        var read = new List<string>();
        reader.read += read.Add;
        var box = new TextBox { Text = "" };
        long nextframe = 16;
        foreach (var (gap, key) in keys)
        {
            var at = now + gap;
            // Frames due up to the key's own time run before the key. From 0, a 180 ms gap runs
            // the frames at 16 to 176, then the key lands at 180 and the next frame is 192.
            for (; nextframe <= at; nextframe += 16)
            {
                now = nextframe;
                reader.Update();
            }
            now = at;
            if (key == "\n")
            {
                reader.Enter();
                continue;
            }
            // What the reader leaves goes into the field, as the text box would take it.
            if (!reader.Key(key, box))
            {
                box.Text += key;
                box.CaretIndex = box.Text!.Length;
            }
        }
        // With no Enter, no later key closes the burst; this pause and one more Update give the
        // reader its chance to decide.
        now += WedgeReader.pausems;
        reader.Update();
        Assert.True(codes.SequenceEqual(read), $"{what}: read [{string.Join(", ", read)}]");
        Assert.Equal(field, box.Text);
    }
}
