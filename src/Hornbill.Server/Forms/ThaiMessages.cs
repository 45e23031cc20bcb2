namespace Hornbill.Server.Forms;

/// <summary>The service messages shown to users (in Thai, the users' language).</summary>
public static class ThaiMessages
{
    public const string Registered = "ลงทะเบียนสำเร็จ";
    public const string MissingName = "กรุณาใส่ชื่อ-นามสกุล";
    public const string MissingSchool = "กรุณาใส่ชื่อโรงเรียน";
    public const string MissingDevice = "ไม่พบรหัสอุปกรณ์";
    public const string BadUserType = "ประเภทผู้ใช้ไม่ถูกต้อง";
    public const string BadGrade = "ระดับชั้นไม่ถูกต้อง";
    public const string BadLocation = "ตำแหน่งที่ตั้งไม่ถูกต้อง";
    public const string BadContent = "รหัสเนื้อหาไม่ถูกต้อง";
    public const string TooLong = "ข้อมูลยาวเกินกำหนด";
    public const string NotAForm = "รูปแบบข้อมูลไม่ถูกต้อง";
    public const string FormTooLarge = "ข้อมูลมีขนาดใหญ่เกินไป";
    public const string TooManyRequests = "มีการส่งข้อมูลถี่เกินไป กรุณาลองใหม่ภายหลัง";
    public const string Unavailable = "ระบบขัดข้อง กรุณาลองใหม่ภายหลัง";

    /// <summary>The reply for a body that could not be read as a form.</summary>
    public static IResult For(FormProblem problem) => problem == FormProblem.TooLarge
        ? ServiceReply.Send(StatusCodes.Status413PayloadTooLarge, FormTooLarge)
        : ServiceReply.Send(StatusCodes.Status400BadRequest, NotAForm);
}
