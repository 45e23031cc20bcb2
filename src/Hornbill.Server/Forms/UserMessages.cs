/*
 * Holds the texts that service replies carry and maps a form-reading problem to its reply. Each
 * constant joins the English and Thai wording in one string, so no language has to be chosen per
 * request. Field checks collect these messages, while For picks both status and text for a body
 * that could not be read. Its default branch answers 400 for None too, so callers test for None
 * first.
 */
namespace Hornbill.Server.Forms;

/// <summary>The service messages shown to users, in English and Thai as every text of the app.</summary>
public static class UserMessages
{
    public const string Registered = "Registered · ลงทะเบียนสำเร็จ";
    public const string MissingName = "Please enter your full name · กรุณาใส่ชื่อ-นามสกุล";
    public const string MissingSchool = "Please enter your school · กรุณาใส่ชื่อโรงเรียน";
    public const string MissingDevice = "No device identifier · ไม่พบรหัสอุปกรณ์";
    public const string BadUserType = "Unknown kind of user · ประเภทผู้ใช้ไม่ถูกต้อง";
    public const string BadGrade = "Unknown grade · ระดับชั้นไม่ถูกต้อง";
    public const string BadLocation = "Invalid location · ตำแหน่งที่ตั้งไม่ถูกต้อง";
    public const string BadContent = "Invalid content number · รหัสเนื้อหาไม่ถูกต้อง";
    /// <summary>
    /// Sent once however many fields exceed the limit, without saying which.
    /// </summary>
    public const string TooLong = "An entry is too long · ข้อมูลยาวเกินกำหนด";
    /// <summary>
    /// Also covers a form value that does not decode and a read that fails with an I/O error.
    /// </summary>
    public const string NotAForm = "The data is not a form · รูปแบบข้อมูลไม่ถูกต้อง";
    /// <summary>
    /// Also sent when the form has more than 32 fields or a field name over 64 characters, even if
    /// the body is small.
    /// </summary>
    public const string FormTooLarge = "Too much data · ข้อมูลมีขนาดใหญ่เกินไป";
    public const string TooSlow = "The data came too slowly; try again · ข้อมูลส่งมาช้าเกินไป กรุณาลองใหม่อีกครั้ง";
    public const string TooManyRequests = "Too many requests; try again later · มีการส่งข้อมูลถี่เกินไป กรุณาลองใหม่ภายหลัง";
    public const string Unavailable = "The service is unavailable; try again later · ระบบขัดข้อง กรุณาลองใหม่ภายหลัง";

    /// <summary>The reply for a body that could not be read as a form.</summary>
    public static IResult For(FormProblem problem) => problem switch
    {
        FormProblem.TooLarge => ServiceReply.Send(StatusCodes.Status413PayloadTooLarge, FormTooLarge),
        FormProblem.TooSlow => ServiceReply.Send(StatusCodes.Status408RequestTimeout, TooSlow),
        _ => ServiceReply.Send(StatusCodes.Status400BadRequest, NotAForm),
    };
}
