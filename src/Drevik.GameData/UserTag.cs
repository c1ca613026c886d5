namespace Drevik.Data;

/// <summary>
/// The eight-letter public tag of a user ID, shown as "#" + tag. Every round of the cipher is a bijection on
/// eight base-21 digits, so distinct IDs below 21^8 always get distinct tags, and neighbouring IDs look unrelated.
/// </summary>
public static class UserTag
{
    private const int Base = 21;
    private const int Digits = 8;
    private const int Rounds = 8;
    private const int OuterRounds = 5;

    /// <summary>Twenty-one consonants: no vowels, so no tag spells a word.</summary>
    private const string Characters = "BCDFGHJKLMNPQRSTVWXYZ";

    private static readonly ulong[] s_tagKey =
    [
        0x9E3779B97F4A7C15, 0xD1B54A32D192ED03, 0x8CB92BA72F3D8DD7, 0xA0761D6478BD642F,
        0xE7037ED1A0B428DB, 0x1D8E4E27C47D124F, 0x589965CC75374CC3, 0x2545F4914F6CDD1D,
    ];

    private static readonly int[][] s_permutations = BuildPermutations();
    private static readonly int[][][] s_substitutions = BuildSubstitutions();
    private static readonly int[][] s_roundKeys = [.. s_tagKey.Select(Digitise)];

    public static string Encode(long userID) => Calculate(userID);

    private static string Calculate(long id)
    {
        int[] digits = Digitise((ulong)id);
        var scratch = new int[Digits];
        for (int outer = 0; outer < OuterRounds; outer++)
        {
            for (int r = 0; r < Rounds; r++)
            {
                for (int i = 0; i < Digits; i++)
                {
                    scratch[i] = s_substitutions[r][i][digits[s_permutations[r][i]]];
                }

                int carry = 0;
                for (int i = 0; i < Digits; i++)
                {
                    int sum = scratch[i] + s_roundKeys[r][i] + carry;
                    digits[i] = sum % Base;
                    carry = sum / Base;
                }
            }
        }

        return string.Create(Digits, digits, (tag, d) =>
        {
            for (int i = 0; i < Digits; i++)
            {
                tag[i] = Characters[d[i]];
            }
        });
    }

    /// <summary>Eight base-21 digits, least significant first.</summary>
    private static int[] Digitise(ulong value)
    {
        var digits = new int[Digits];
        for (int i = 0; i < Digits; i++)
        {
            digits[i] = (int)(value % Base);
            value /= Base;
        }

        return digits;
    }

    private static int[][] BuildPermutations()
    {
        var random = new SplitMix(0x6472_6576_696B_7461);
        return [.. Enumerable.Range(0, Rounds).Select(_ => random.Shuffled(Digits))];
    }

    private static int[][][] BuildSubstitutions()
    {
        var random = new SplitMix(0x7375_6273_7469_7475);
        return [.. Enumerable.Range(0, Rounds)
            .Select(_ => Enumerable.Range(0, Digits).Select(_ => random.Shuffled(Base)).ToArray())];
    }

    /// <summary>A fixed generator of our own, so the tables never change with the runtime.</summary>
    private sealed class SplitMix(ulong state)
    {
        private ulong m_state = state;

        public int[] Shuffled(int count)
        {
            int[] values = [.. Enumerable.Range(0, count)];
            for (int i = count - 1; i > 0; i--)
            {
                int j = (int)(Next() % (ulong)(i + 1));
                (values[i], values[j]) = (values[j], values[i]);
            }

            return values;
        }

        private ulong Next()
        {
            ulong z = m_state += 0x9E3779B97F4A7C15;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
            return z ^ (z >> 31);
        }
    }
}
