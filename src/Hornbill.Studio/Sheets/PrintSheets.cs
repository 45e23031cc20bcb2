/*
 * Draws a volume's pages in list order through PageRenderer into a PDF named after the volume's
 * Id, and returns its path.
 */
using Hornbill.Studio.PageArt;
using Hornbill.Studio.Volumes;
using SkiaSharp;

namespace Hornbill.Studio.Sheets;

/// <summary>Printable sheets: one A4 PDF per volume with one page per sheet, at the art's full resolution.</summary>
public static class PrintSheets
{
    /// <summary>A4 in PDF points.</summary>
    private const float A4Width = 595.28f, A4Height = 841.89f;

    public static string WritePdf(VolumeSource volume, string folder)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, volume.Id + ".pdf");
        string temp = path + ".tmp";
        using (var stream = new SKFileWStream(temp))
        using (var document = SKDocument.CreatePdf(stream, new SKDocumentPdfMetadata { Title = volume.Title, Creator = "Hornbill Studio" }))
        {
            for (int i = 0; i < volume.Pages.Count; i++)
            {
                var canvas = document.BeginPage(A4Width, A4Height);
                // One factor serves both axes: the renderer's width lands exactly on the sheet's
                // width, and the height follows in proportion.
                canvas.Scale(A4Width / PageRenderer.Width);
                PageRenderer.Draw(canvas, volume, volume.Pages[i], i + 1);
                document.EndPage();
            }
            document.Close();
        }
        // Runs after both usings have closed the temp file, so a failure while drawing leaves an
        // earlier PDF in place.
        File.Move(temp, path, overwrite: true);
        return path;
    }
}
