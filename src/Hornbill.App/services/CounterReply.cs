namespace Hornbill.App.Services;

/// <summary>
/// A view-counter reply: fields separated by "|". Field 1, trimmed, is the result code; "1" with a second field
/// is a success whose total is field 2 exactly as received. A lone "1" has no total and counts as an error; an empty
/// body (no connection) is an error with an empty code.
/// </summary>
public readonly record struct CounterReply(bool IsSuccess, string Code, string Total)
{
    public static CounterReply Parse(string? body)
    {
        string[] fields = (body ?? "").Split('|');
        string code = fields[0].Trim();
        return code == "1" && fields.Length > 1
            ? new CounterReply(true, code, fields[1])
            : new CounterReply(false, code, "");
    }
}
