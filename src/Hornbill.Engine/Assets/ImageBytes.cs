namespace Hornbill.Engine.Assets;

/// <summary>
/// A read-only stream over an image file for the image reader, whose position never passes the file's end. The
/// reader skips a segment by seeking over the length the file declares and then waits for the end of the stream;
/// beyond the end that wait would never finish, so a cut or damaged file would hang its thread.
/// </summary>
internal sealed class ImageBytes(byte[] file) : MemoryStream(file, writable: false)
{
    public override long Position
    {
        get => base.Position;
        set => base.Position = Math.Clamp(value, 0, Length);
    }

    public override long Seek(long offset, SeekOrigin loc)
    {
        long target = loc switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => base.Position + offset,
            _ => Length + offset,
        };
        Position = target;
        return Position;
    }
}
