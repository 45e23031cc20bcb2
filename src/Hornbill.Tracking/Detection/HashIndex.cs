using System.Numerics;
using System.Runtime.InteropServices;

namespace Hornbill.Tracking.Detection;

/// <summary>
/// Nearest-neighbour search over the binary descriptors of every loaded target: several hash tables, each keyed
/// by a fixed sample of descriptor bits (locality-sensitive hashing by bit sampling). A query compares itself only
/// with the descriptors sharing a bucket in some table, a few hundred out of hundreds of thousands, so the search
/// cost hardly grows with the number of targets.
/// </summary>
public sealed class HashIndex
{
    private readonly int[] _targetOf;
    private readonly float[] _x, _y;
    private readonly int[][] _bitsOfTable;
    private readonly int[][] _bucketStart;  // per table: start offsets into _entries, one more than the buckets
    private readonly int[][] _entries;
    private readonly ulong[][] _tableWords;  // per table: descriptors in bucket order, so a bucket is read in one sweep
    private readonly int _keyBits;

    public HashIndex(IReadOnlyList<TargetModel> targets, int tables = 8, int keyBits = 14, int seed = 17)
    {
        if (tables < 1 || keyBits is < 4 or > 24) throw new ArgumentOutOfRangeException(nameof(tables), "Use at least one table and 4..24 key bits");
        int count = targets.Sum(t => t.Points.Length);
        var _words = new ulong[count * 4];  // 4 words per descriptor; kept only in table order once built
        _targetOf = new int[count];
        _x = new float[count];
        _y = new float[count];
        int n = 0;
        for (int t = 0; t < targets.Count; t++)
        {
            var model = targets[t];
            MemoryMarshal.Cast<byte, ulong>(model.Descriptors).CopyTo(_words.AsSpan(n * 4));
            for (int i = 0; i < model.Points.Length; i++, n++)
            {
                _targetOf[n] = t;
                _x[n] = model.Points[i].X;
                _y[n] = model.Points[i].Y;
            }
        }
        Count = count;
        _keyBits = keyBits;
        var rng = new Random(seed);
        var balanced = BalancedBits(_words, count);
        _bitsOfTable = new int[tables][];
        _bucketStart = new int[tables][];
        _entries = new int[tables][];
        _tableWords = new ulong[tables][];
        for (int table = 0; table < tables; table++)
        {
            _bitsOfTable[table] = balanced.OrderBy(_ => rng.Next()).Take(keyBits).ToArray();
            var keys = new int[count];
            var starts = new int[(1 << keyBits) + 1];
            for (int i = 0; i < count; i++) starts[(keys[i] = Key(_words.AsSpan(i * 4, 4), _bitsOfTable[table])) + 1]++;
            for (int b = 0; b < 1 << keyBits; b++) starts[b + 1] += starts[b];
            var fill = (int[])starts.Clone();
            var entries = new int[count];
            // a bucket is filled in a shuffled order: a crowded one is scanned only in part, and filled in target order
            // its scanned part would always be the first targets' (pages of one book share their type and layout, so
            // the first pages would win the shared patterns of every other page)
            foreach (int i in Shuffled(count, rng)) entries[fill[keys[i]]++] = i;
            _bucketStart[table] = starts;
            _entries[table] = entries;
            var inline = new ulong[count * 4];
            for (int e = 0; e < count; e++) _words.AsSpan(entries[e] * 4, 4).CopyTo(inline.AsSpan(e * 4, 4));
            _tableWords[table] = inline;
        }
    }

    public int Count { get; }

    /// <summary>Entries of one bucket compared at most.</summary>
    public int MaxBucketScan { get; init; } = 40;

    /// <summary>The best match of a query and the best one from another place (another target, or the same
    /// target more than a few pixels away): their ratio tells a distinctive match from an ambiguous one.</summary>
    public readonly record struct Match(int Entry, int Target, float X, float Y, int Distance, int SecondDistance);

    /// <summary>Finds the nearest descriptor of <paramref name="query"/> (32 bytes) and the nearest from another place.</summary>
    public Match Find(ReadOnlySpan<byte> query, int maxDistance = 80, float samePlaceRadius = 6f)
    {
        var q = MemoryMarshal.Cast<byte, ulong>(query);
        ulong q0 = q[0], q1 = q[1], q2 = q[2], q3 = q[3];
        int best = -1, bestDistance = maxDistance + 1, secondDistance = 256;
        float r2 = samePlaceRadius * samePlaceRadius;
        for (int table = 0; table < _bitsOfTable.Length; table++)
        {
            int key = Key(q, _bitsOfTable[table]);
            var starts = _bucketStart[table];
            var entries = _entries[table];
            var words = _tableWords[table];
            // a crowded bucket holds a pattern that is everywhere (text, hatching): costly and says little
            int end = Math.Min(starts[key + 1], starts[key] + MaxBucketScan);
            for (int e = starts[key]; e < end; e++)
            {
                int w = e * 4;
                int d = BitOperations.PopCount(words[w] ^ q0) + BitOperations.PopCount(words[w + 1] ^ q1)
                      + BitOperations.PopCount(words[w + 2] ^ q2) + BitOperations.PopCount(words[w + 3] ^ q3);
                if (d >= secondDistance) continue;
                int i = entries[e];
                if (i == best) continue;
                if (d < bestDistance)
                {
                    if (best >= 0 && !SamePlace(best, i, r2)) secondDistance = bestDistance;
                    best = i;
                    bestDistance = d;
                }
                else if (!SamePlace(best, i, r2)) secondDistance = d;
            }
        }
        return best < 0 ? new Match(-1, -1, 0, 0, 256, 256) : new Match(best, _targetOf[best], _x[best], _y[best], bestDistance, secondDistance);
    }

    private static int[] Shuffled(int count, Random rng)
    {
        var order = new int[count];
        for (int i = 0; i < count; i++) order[i] = i;
        rng.Shuffle(order);
        return order;
    }

    private bool SamePlace(int a, int b, float r2)
    {
        if (a < 0 || _targetOf[a] != _targetOf[b]) return false;
        float dx = _x[a] - _x[b], dy = _y[a] - _y[b];
        return dx * dx + dy * dy <= r2;
    }

    // bits set in about half the descriptors split buckets evenly; lopsided bits make a few huge buckets
    private static int[] BalancedBits(ulong[] words, int count)
    {
        var ones = new int[256];
        for (int i = 0; i < count; i++)
            for (int b = 0; b < 256; b++)
                if (((words[i * 4 + (b >> 6)] >> (b & 63)) & 1) != 0) ones[b]++;
        var order = Enumerable.Range(0, 256).OrderBy(b => Math.Abs(ones[b] - count / 2.0)).ToArray();
        return order.Take(128).ToArray();
    }

    private static int Key(ReadOnlySpan<ulong> words, int[] bits)
    {
        int key = 0;
        for (int i = 0; i < bits.Length; i++) key = (key << 1) | (int)((words[bits[i] >> 6] >> (bits[i] & 63)) & 1);
        return key;
    }
}
