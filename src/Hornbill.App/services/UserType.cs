namespace Hornbill.App.Services;

/// <summary>The kind of user on the registration form; sent as the two-digit number value + 1.</summary>
public enum UserType
{
    /// <summary>Student.</summary>
    นักเรียน = 0,
    /// <summary>Teacher.</summary>
    ครู = 1,
    /// <summary>Parent.</summary>
    ผู้ปกครอง = 2,
}
