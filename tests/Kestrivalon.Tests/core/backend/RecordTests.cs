/*
 * Checks vcloud's record classes on their own, without a client or a payload. One test pins the
 * values that new records start with, another the form and variety of generated passwords, and a
 * theory fills cloneable records by reflection and compares them with their clones. Because the
 * fields are discovered at run time, a public field added to one of those types is compared
 * without changing the test.
 */
using System.Reflection;
using Kestrivalon.Core.Backend;
using Kestrivalon.Wire.Fields;

namespace Kestrivalon.Tests.Core.Backend;

public sealed class RecordTests
{
    [Fact]
    public void New_records_take_their_documented_defaults()
    {
        // The default dates are the moment of creation, so they are bracketed by two clock
        // readings instead of compared with one value.
        var before = DateTime.Now;
        var show = new vcloud.v_show();
        var res = new vcloud.v_reserve();
        var after = DateTime.Now;

        Assert.Equal((-1, -1, -1, ""), (show.id, show.company, show.room, show.showname));
        Assert.InRange(show.dt, before, after);
        Assert.InRange(res.date, before, after);
        Assert.Equal(DateTime.MinValue, show.lockdt);
        Assert.Null(show.capacity);
        Assert.Null(show.status);
        Assert.Null(show.quotatnet);
        Assert.Null(res.origin);
        Assert.Null(res.scanned);
        Assert.Equal("", res.printed);

        var cmd = new vcloud.v_syscmd();
        Assert.Equal(0, cmd.id);
        Assert.True(cmd.type is null && cmd.dt is null && cmd.content is null);

        Assert.Equal(RgbaColour.OpaqueBlack, new vcloud.v_pm().col);
        Assert.Equal(("", DateTime.MinValue), (new vcloud.v_journal().id, new vcloud.v_journal().timestamp));
        Assert.Equal(-1, new vcloud.v_agenda().roomid);
        Assert.Equal(-1, new vcloud.v_owner().id);
    }

    [Fact]
    public void A_new_user_gets_six_random_digits_from_0_to_8_as_password()
    {
        var pws = Enumerable.Range(0, 200).Select(_ => new vcloud.v_user().pw).ToList();

        Assert.All(pws, pw => Assert.Matches("^[0-8]{6}$", pw));
        // Six digits from nine values allow 531,441 passwords, so 200 draws should hardly ever
        // repeat. The threshold of 150 tolerates chance but catches a constant or barely varying
        // generator.
        Assert.True(pws.Distinct().Count() > 150);
    }

    public static TheoryData<Type> Cloneable => new(typeof(vcloud.v_show), typeof(vcloud.v_reserve), typeof(vcloud.v_task), typeof(vcloud.v_agenda), typeof(vcloud.v_calendar));

    [Theory]
    [MemberData(nameof(Cloneable))]
    public void Clone_copies_every_field_into_a_separate_record(Type type)
    {
        var source = Activator.CreateInstance(type)!;
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        var n = 0;
        foreach (var f in fields)
        {
            n++;
            // The counter makes values differ between fields, so a clone that mixes two up is
            // caught: an int in second place gets 1002, a double there 2.5. Fields of other types
            // keep their default.
            object? v = f.FieldType == typeof(int) ? 1000 + n
                : f.FieldType == typeof(double) ? n + 0.5
                : f.FieldType == typeof(DateTime) ? new DateTime(2020, 1, 1).AddMinutes(n)
                : f.FieldType == typeof(string) ? $"v{n}"
                : null;
            if (v is not null) f.SetValue(source, v);
        }

        var copy = type.GetMethod("Clone")!.Invoke(source, null)!;

        Assert.NotSame(source, copy);
        Assert.IsType(type, copy);
        foreach (var f in fields) Assert.Equal(f.GetValue(source), f.GetValue(copy));
        // Writing to the copy must leave the source alone. This needs at least one public string
        // field in the type, or First throws.
        var first = fields.First(f => f.FieldType == typeof(string));
        first.SetValue(copy, "changed");
        Assert.NotEqual("changed", first.GetValue(source));
    }
}
