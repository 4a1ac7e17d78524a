namespace Apexline.TestSupport;

/// <summary>The byte edits the file fuzzers make to a good file: flipped bits, telling bytes, extreme words, inserts, cuts, copies, truncation.</summary>
public static class FuzzMutations
{
    /// <summary>Makes one to four random edits to b; a word edit writes one of the extremes or a random value.</summary>
    public static void Edit(Random rng, List<byte> b, byte[] interesting, int[] extremes)
    {
        int edits = 1 + rng.Next(4);
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(7))
            {
                case 0: b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: b[at] = interesting[rng.Next(interesting.Length)]; break;
                case 2:
                    int pick = rng.Next(extremes.Length + 1);
                    int v = pick < extremes.Length ? extremes[pick] : rng.Next();
                    for (int k = 0; k < 4 && at + k < b.Count; k++) b[at + k] = (byte)(v >> (8 * k));
                    break;
                case 3: b.Insert(at, (byte)rng.Next(256)); break;
                case 4: b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(16))); break;
                case 5:
                    {
                        int len = Math.Min(b.Count - at, 1 + rng.Next(64));
                        b.InsertRange(rng.Next(b.Count), b.GetRange(at, len));
                        break;
                    }
                default: b.RemoveRange(at, b.Count - at); break;
            }
        }
    }
}
