/*
 * Turns the text fields of a registration form into a DeviceRegistration, or into the list of
 * reasons it was refused. Validate runs each check without stopping at the first failure, so one
 * reply can name several problems. The registration is null exactly when the list has entries, and
 * callers rely on that. A missing field reads as empty text, which the required fields refuse and
 * the coordinates accept.
 */
using System.Globalization;
using Hornbill.Server.Forms;
using Hornbill.Server.Store;

namespace Hornbill.Server.Devices;

/// <summary>One reason a registration form was refused: a code for the log and the user's message.</summary>
public sealed record FormIssue(string Code, string Message);

/// <summary>Checks the registration form's fields: "device_id", "name", "user_type", "school_name", "grade",
/// "latitude", "longitude", "devicesar", "ar_applicationname".</summary>
public static class DeviceForm
{
    /// <summary>
    /// Compared as exact text, so "1" or " 01" is refused.
    /// </summary>
    private static readonly string[] UserTypes = ["01", "02", "03"];

    public static (DeviceRegistration? Registration, IReadOnlyList<FormIssue> Problems) Validate(ServiceForm form, int maxLength)
    {
        var problems = new List<FormIssue>();
        string deviceId = form["device_id"], name = form["name"], userType = form["user_type"], school = form["school_name"];
        string grade = form["grade"], devicesAr = form["devicesar"], appName = form["ar_applicationname"];

        if (deviceId.Length == 0) problems.Add(new("device", UserMessages.MissingDevice));
        if (name.Trim().Length == 0) problems.Add(new("name", UserMessages.MissingName));
        if (school.Trim().Length == 0) problems.Add(new("school", UserMessages.MissingSchool));
        if (!UserTypes.Contains(userType)) problems.Add(new("user_type", UserMessages.BadUserType));
        if (!IsGrade(grade)) problems.Add(new("grade", UserMessages.BadGrade));
        bool latOk = TryCoordinate(form["latitude"], 90, out double? latitude);
        bool lonOk = TryCoordinate(form["longitude"], 180, out double? longitude);
        // Both coordinates are parsed before this test, so two bad ones still give a single
        // location problem.
        if (!latOk || !lonOk) problems.Add(new("location", UserMessages.BadLocation));
        // Measures the text as sent, before trimming: with a limit of 200, a name of 199 letters
        // and two spaces is refused.
        if (new[] { deviceId, name, school, devicesAr, appName }.Any(v => v.Length > maxLength))
            problems.Add(new("length", UserMessages.TooLong));

        if (problems.Count > 0) return (null, problems);
        return (new DeviceRegistration(deviceId, name.Trim(), userType, school.Trim(), grade, latitude, longitude, devicesAr, appName), problems);
    }

    /// <summary>
    /// The order matters: the length and digit tests leave int.Parse only 1 to 3 ASCII digits, so
    /// it cannot throw or overflow. "0" and "000" fail, while "012" passes and is stored as
    /// written.
    /// </summary>
    private static bool IsGrade(string grade) =>
        grade.Length is >= 1 and <= 3 && grade.All(char.IsAsciiDigit) && int.Parse(grade, CultureInfo.InvariantCulture) >= 1;

    // an empty coordinate means "no fix"; anything else must be a finite number in range
    private static bool TryCoordinate(string text, double limit, out double? value)
    {
        value = null;
        if (text.Length == 0) return true;
        // NaN needs the finite test, since comparing it with the limit is false. The limit itself
        // is accepted: latitude 90 passes, 90.5 does not.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v) || Math.Abs(v) > limit)
            return false;
        value = v;
        return true;
    }
}
