/*
 * Applies one to four random edits to a copy of the input, which stays untouched; a Random with
 * the same seed repeats the same damage.
 */
namespace Hornbill.Testing;

/// <summary>Random damage to a file's bytes for the readers' fuzz runs: flips, overwrites, cuts, insertions, copied runs.</summary>
public static class ByteMutations
{
    public static byte[] Mutate(byte[] valid, Random random)
    {
        var bytes = new List<byte>(valid);
        int edits = random.Next(1, 5);
        // A cut at index 0 empties the list, and the loop must then stop because no byte is left
        // to pick.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes[at] = (byte)random.Next(256); break;
                case 2: bytes.RemoveRange(at, bytes.Count - at); break;
                case 3: bytes.InsertRange(at, Enumerable.Range(0, random.Next(1, 16)).Select(_ => (byte)random.Next(256))); break;
                default:
                    // Clamped to the tail: at index 90 of 100 bytes, at most 10 are copied.
                    int length = Math.Min(random.Next(1, 64), bytes.Count - at);
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
            }
        }
        return [.. bytes];
    }
}
