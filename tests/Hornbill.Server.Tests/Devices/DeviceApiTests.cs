/*
 * Posts device registrations to a running server and checks the reply, the stored row and the log.
 * The tests start from the valid form that Registration builds and change just the fields they are
 * about, so a refusal can be traced to that change. Form encodes the fields, PostAsync sends them
 * and Reply unpacks the JSON status and message, whose status repeats the HTTP code as text.
 * Stored results are read straight from server.Store, not through the API.
 */
using Hornbill.Server.Forms;
using Hornbill.Server.Store;
using static Hornbill.Server.Tests.Http;

namespace Hornbill.Server.Tests.Devices;

public sealed class DeviceApiTests
{
    private const string Path = "/api/ar/devices";

    /// <summary>
    /// Replaces fields in place, so their order stays the same. The value "&lt;absent&gt;" removes
    /// the field altogether, which differs from "", where the field is sent but empty. A key must
    /// be one of those listed: for an unknown one FindIndex gives -1 and the list access throws.
    /// </summary>
    private static (string, string)[] Registration(params (string Key, string Value)[] changes)
    {
        var fields = new List<(string Key, string Value)>
        {
            ("device_id", "device-1"), ("name", "สมชาย ใจดี"), ("user_type", "01"), ("school_name", "โรงเรียนบ้านนา"), ("grade", "04"),
            ("latitude", "13.75633"), ("longitude", "100.5018"), ("devicesar", ""), ("ar_applicationname", "Hornbill"),
        };
        foreach (var (key, value) in changes)
        {
            int i = fields.FindIndex(f => f.Key == key);
            if (value == "<absent>") fields.RemoveAt(i);
            else fields[i] = (key, value);
        }
        return fields.ToArray();
    }

    [Fact]
    public async Task A_valid_registration_is_stored_and_answered_with_status_200()
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        var server = await site.StartServerAsync();
        using var client = new HttpClient();

        var (code, body) = await client.PostAsync(server.BaseAddress, Path, Form(Registration()));

        Assert.Equal(200, code);
        Assert.Equal(("200", UserMessages.Registered), Reply(body));
        // The codes "01" and "04" come back as text with their leading zeros, the coordinates as
        // numbers, and the empty devicesar as an empty string, not null.
        Assert.Equal(new DeviceRegistration("device-1", "สมชาย ใจดี", "01", "โรงเรียนบ้านนา", "04", 13.75633, 100.5018, "", "Hornbill"),
            await server.Store.FindDeviceAsync("device-1"));
    }

    /// <summary>
    /// Zero is stored as a real coordinate, while an empty field is stored as null, so the two stay
    /// distinguishable. "-1E-05" must parse to -0.00001, and a longitude of 180 lies just on the
    /// allowed edge.
    /// </summary>
    [Theory]
    [InlineData("latitude", "0", "longitude", "0", 0.0)]
    [InlineData("latitude", "", "longitude", "", null)]
    [InlineData("latitude", "-1E-05", "longitude", "180", -0.00001)]
    public async Task Locations_without_a_fix_or_in_exponent_form_are_accepted(string k1, string v1, string k2, string v2, double? latitude)
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        var server = await site.StartServerAsync();
        using var client = new HttpClient();

        var (code, _) = await client.PostAsync(server.BaseAddress, Path, Form(Registration((k1, v1), (k2, v2))));

        Assert.Equal(200, code);
        Assert.Equal(latitude, (await server.Store.FindDeviceAsync("device-1"))!.Latitude);
    }

    /// <summary>
    /// The cases cover blank text as well as empty, a missing field, codes without their leading
    /// zero ("1" against "01"), a latitude past 90, NaN, which compares false with any bound, and a
    /// decimal comma. The last assertion matters as much as the message: a refused form must leave
    /// no row behind.
    /// </summary>
    [Theory]
    [InlineData("name", "", UserMessages.MissingName)]
    [InlineData("name", "   ", UserMessages.MissingName)]
    [InlineData("school_name", "", UserMessages.MissingSchool)]
    [InlineData("device_id", "<absent>", UserMessages.MissingDevice)]
    [InlineData("user_type", "04", UserMessages.BadUserType)]
    [InlineData("user_type", "1", UserMessages.BadUserType)]
    [InlineData("grade", "00", UserMessages.BadGrade)]
    [InlineData("grade", "x1", UserMessages.BadGrade)]
    [InlineData("latitude", "91", UserMessages.BadLocation)]
    [InlineData("longitude", "NaN", UserMessages.BadLocation)]
    [InlineData("latitude", "13,7", UserMessages.BadLocation)]
    [InlineData("school_name", "LONG", UserMessages.TooLong)]
    public async Task A_bad_field_is_refused_with_its_thai_message_and_nothing_is_stored(string field, string value, string message)
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        var server = await site.StartServerAsync();
        using var client = new HttpClient();
        // Attribute arguments must be constants, so the marker "LONG" stands in the case and is
        // swapped here for 201 Thai characters. Left alone, it would be an ordinary short name.
        if (value == "LONG") value = new string('ก', 201);

        var (code, body) = await client.PostAsync(server.BaseAddress, Path, Form(Registration((field, value))));

        Assert.Equal(400, code);
        Assert.Equal(("400", message), Reply(body));
        Assert.Null(await server.Store.FindDeviceAsync("device-1"));
    }

    [Fact]
    public async Task Every_problem_is_listed_one_per_line()
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        var server = await site.StartServerAsync();
        using var client = new HttpClient();

        var (_, body) = await client.PostAsync(server.BaseAddress, Path, Form(Registration(("name", ""), ("school_name", ""))));

        // The order is fixed too: the name's message comes before the school's, with a line feed
        // between them and none at the end.
        Assert.Equal(UserMessages.MissingName + "\n" + UserMessages.MissingSchool, Reply(body).Message);
    }

    [Fact]
    public async Task A_form_over_the_size_limit_is_refused_in_the_reply_format()
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        // The limit is lowered to 1024 bytes so that a 2000-character field exceeds it. The
        // refusal must still be JSON that Reply can parse.
        var server = await site.StartServerAsync(o => o.MaxFormBytes = 1024);
        using var client = new HttpClient();

        var (code, body) = await client.PostAsync(server.BaseAddress, Path, Form(Registration(("devicesar", new string('x', 2000)))));

        Assert.Equal(413, code);
        Assert.Equal(("413", UserMessages.FormTooLarge), Reply(body));
    }

    [Fact]
    public async Task The_log_names_neither_the_user_nor_the_device()
    {
        await using var site = await TestSite.CreateAsync(StoreKind.Sqlite);
        var server = await site.StartServerAsync();
        using var client = new HttpClient();

        await client.PostAsync(server.BaseAddress, Path, Form(Registration(("device_id", "secret-device-42"))));
        await client.PostAsync(server.BaseAddress, "/api/ar/like", Form(("device_id", "secret-device-42"), ("ar_id", "5")));

        var lines = site.LogLines.ToArray();
        // Finding this line first proves that the registration was logged and captured; without
        // it, the check below would also pass on an empty log. That check looks for fragments,
        // such as part of the school name and "13.75", so a shortened or rounded value is caught
        // as well.
        Assert.Contains(lines, l => l.Contains("registered as user type 01", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("secret-device-42") || l.Contains("สมชาย") || l.Contains("บ้านนา") || l.Contains("13.75"));
    }
}
