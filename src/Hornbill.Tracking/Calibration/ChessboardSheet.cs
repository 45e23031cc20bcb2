using System.Buffers.Binary;
using OpenCvSharp;

namespace Hornbill.Tracking.Calibration;

/// <summary>
/// The printable calibration sheet: a chessboard of 7 × 10 squares (6 × 9 inner corners) on an A4 page, drawn at
/// 300 dots per inch, so each square is 295 dots, 24.98 mm when printed at 100 % (not fitted to the page). The PNG
/// carries its resolution, so a viewer prints it at that size; the calibration itself needs only flat, square
/// squares, since the focal length and principal point do not depend on the squares' size.
/// </summary>
public static class ChessboardSheet
{
    public const int DotsPerInch = 300;
    public const int SquareDots = 295;
    public const int SquaresAcross = 7, SquaresDown = 10;

    /// <summary>A4 at <see cref="DotsPerInch"/>: 210 × 297 mm.</summary>
    public static readonly Size PageSize = new(2480, 3508);

    /// <summary>The inner corners a view of the sheet shows, as OpenCV counts them (along the short side, then the long one).</summary>
    public static readonly Size InnerCorners = new(SquaresAcross - 1, SquaresDown - 1);

    /// <summary>The side of a printed square.</summary>
    public static double SquareMillimetres => SquareDots * 25.4 / DotsPerInch;

    /// <summary>The sheet (8-bit, one channel): the board in the middle of a white page, a line of instructions above it.</summary>
    public static Mat Render()
    {
        var page = new Mat(PageSize, MatType.CV_8UC1, Scalar.All(255));
        int left = (PageSize.Width - SquaresAcross * SquareDots) / 2, top = (PageSize.Height - SquaresDown * SquareDots) / 2;
        for (int row = 0; row < SquaresDown; row++)
            for (int col = 0; col < SquaresAcross; col++)
                if ((row + col) % 2 == 0)
                    page.Rectangle(new Rect(left + col * SquareDots, top + row * SquareDots, SquareDots, SquareDots), Scalar.All(0), -1);
        page.PutText("Hornbill camera calibration", new Point(left, top - 130), HersheyFonts.HersheySimplex, 1.6, Scalar.All(0), 3, LineTypes.AntiAlias);
        page.PutText($"{SquaresAcross} x {SquaresDown} squares of {SquareMillimetres:0.0} mm: print at 100 %, keep the sheet flat",
            new Point(left, top - 60), HersheyFonts.HersheySimplex, 1.2, Scalar.All(0), 2, LineTypes.AntiAlias);
        return page;
    }

    /// <summary>Writes the sheet as a PNG that says its resolution (a pHYs chunk), creating the folder.</summary>
    public static void Write(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        using var sheet = Render();
        Cv2.ImEncode(".png", sheet, out byte[] png);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, WithResolution(png, DotsPerInch));
    }

    /// <summary>
    /// The PNG with a pHYs chunk (pixels per metre) right after its header chunk, where the format wants it.
    /// OpenCV writes none, and without it a printer picks its own size.
    /// </summary>
    internal static byte[] WithResolution(byte[] png, int dotsPerInch)
    {
        const int headerEnd = 8 + 4 + 4 + 13 + 4; // signature, then the IHDR chunk: length, type, 13 bytes, CRC
        uint perMetre = (uint)Math.Round(dotsPerInch / 0.0254);
        var chunk = new byte[4 + 4 + 9 + 4];
        BinaryPrimitives.WriteUInt32BigEndian(chunk, 9);
        "pHYs"u8.CopyTo(chunk.AsSpan(4));
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8), perMetre);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(12), perMetre);
        chunk[16] = 1; // the unit is the metre
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(17), Crc32(chunk.AsSpan(4, 13)));
        return [.. png.AsSpan(0, headerEnd), .. chunk, .. png.AsSpan(headerEnd)];
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int i = 0; i < 8; i++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
