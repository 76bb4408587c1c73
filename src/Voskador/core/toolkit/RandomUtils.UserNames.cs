/*
 * Builds user names by joining random words and digits. A generation method maps, through PoolsOf,
 * to an ordered array of word pools; one GenerateUserName overload turns such an array into a
 * single candidate, and another repeats that until a candidate fits the length limit. The digits
 * and the free choice of method are drawn from the engine's global generator, so making a name
 * normally moves that generator on.
 */
using System.Text;
using engine;

namespace voskador.core;

public static partial class RandomUtils
{
    /// <summary>
    /// Member names give the order of the parts, with 123 for a run of digits. FromEnum picks among
    /// the declared values, so a member added here joins the random choice at once and gets the
    /// Word123 recipe until PoolsOf has an arm for it.
    /// </summary>
    public enum UsernameGenerationMethod
    {
        Random = 0,
        Word123 = 1,
        WordWord = 2,
        WordWord123 = 3,
        WordAdjective = 4,
        WordAdjective123 = 5,
        WordAnimal = 6,
        WordAnimal123 = 7,
        Animal123 = 8,
        AnimalWord = 9,
        AnimalWord123 = 10,
        AnimalAdjective = 11,
        AnimalAdjective123 = 12,
        Adjective123 = 13,
        AdjectiveWord = 14,
        AdjectiveWord123 = 15,
        AdjectiveAnimal = 16,
        AdjectiveAnimal123 = 17,
    }

    private const int MaxCandidates = 100;

    /// <summary>
    /// Each read builds a new name; with no length limit the first candidate is kept whole.
    /// </summary>
    public static string UserName => GenerateUserName(int.MaxValue, UsernameGenerationMethod.Random);

    /// <summary>A name built from the method's pools, retried up to 100 times while too long, then cut.</summary>
    public static string GenerateUserName(int maxCharacters = int.MaxValue, UsernameGenerationMethod method = UsernameGenerationMethod.Random)
    {
        // The draw covers all 18 members, Random included. PoolsOf sends Random to the same recipe
        // as Word123, so that recipe has 2 chances in 18.
        if (method == UsernameGenerationMethod.Random) method = FromEnum<UsernameGenerationMethod>();
        var pools = PoolsOf(method);
        string candidate;
        int built = 0;
        do
        {
            candidate = GenerateUserName(pools);
            built++;
        } while (candidate.Length > maxCharacters && built < MaxCandidates);
        // The cap on tries ends the loop even when no name can fit. The last candidate is then cut
        // from the right, so trailing digits go first: BlueFox12 with a limit of 8 gives BlueFox1.
        return candidate.Length > maxCharacters ? candidate.Substring(0, maxCharacters) : candidate;
    }

    public static string GenerateUserName(int maxCharacters, IReadOnlyList<UsernameGenerationMethod> methods)
    {
        // The method is drawn once, before the retries, so a name that is too long is replaced by
        // another of the same method. An empty list means a free choice.
        var method = methods.Count == 0 ? UsernameGenerationMethod.Random : methods.GetRandom();
        return GenerateUserName(maxCharacters, method);
    }

    /// <summary>One candidate: a Pascal-case word per word pool, one to three digits for the number pool.</summary>
    public static string GenerateUserName(Words.Pools[] pools)
    {
        var sb = new StringBuilder();
        foreach (var pool in pools)
        {
            var words = pool switch
            {
                Words.Pools.Animals => Words.Animals,
                Words.Pools.Adjectives => Words.Adjectives,
                Words.Pools.Nouns => Words.Nouns,
                Words.Pools.NickNames => Words.NickNames,
                Words.Pools.All => Words.All,
                _ => null,
            };
            // Numbers arrives here through the null arm, as does any pool the switch does not
            // list. The upper bound 4 is exclusive, and the digits may start with zero.
            if (words is null) sb.Append(GetRandomChars(numbers, EngineRandom.Range(1, 4)));
            // An empty pool contributes nothing rather than failing the whole name.
            else if (words.Length > 0) sb.Append(words.GetRandom().ToPascalCase());
        }
        return sb.ToString();
    }

    /// <summary><paramref name="count"/> characters of <paramref name="s"/> drawn with repetition.</summary>
    public static string GetRandomChars(string? s, int count = 1)
    {
        if (string.IsNullOrEmpty(s) || count <= 0) return string.Empty;
        var sb = new StringBuilder(count);
        for (int i = 0; i < count; i++) sb.Append(s[EngineRandom.Range(0, s.Length)]);
        return sb.ToString();
    }

    /// <summary>
    /// PoolsOf hands out this same array on each default call, so callers must only read it.
    /// </summary>
    [ProcessWide("a constant table")]
    private static readonly Words.Pools[] Word123Pools = { Words.Pools.All, Words.Pools.Numbers };

    private static Words.Pools[] PoolsOf(UsernameGenerationMethod method)
    {
        // Array order is name order: AdjectiveAnimal123 gives J, A, N, so an adjective, an animal,
        // then digits. Nouns and NickNames are in no recipe; a caller reaches them by passing
        // pools directly.
        const Words.Pools W = Words.Pools.All, N = Words.Pools.Numbers, J = Words.Pools.Adjectives, A = Words.Pools.Animals;
        return method switch
        {
            UsernameGenerationMethod.WordWord => new[] { W, W },
            UsernameGenerationMethod.WordWord123 => new[] { W, W, N },
            UsernameGenerationMethod.WordAdjective => new[] { W, J },
            UsernameGenerationMethod.WordAdjective123 => new[] { W, J, N },
            UsernameGenerationMethod.WordAnimal => new[] { W, A },
            UsernameGenerationMethod.WordAnimal123 => new[] { W, A, N },
            UsernameGenerationMethod.Animal123 => new[] { A, N },
            UsernameGenerationMethod.AnimalWord => new[] { A, W },
            UsernameGenerationMethod.AnimalWord123 => new[] { A, W, N },
            UsernameGenerationMethod.AnimalAdjective => new[] { A, J },
            UsernameGenerationMethod.AnimalAdjective123 => new[] { A, J, N },
            UsernameGenerationMethod.Adjective123 => new[] { J, N },
            UsernameGenerationMethod.AdjectiveWord => new[] { J, W },
            UsernameGenerationMethod.AdjectiveWord123 => new[] { J, W, N },
            UsernameGenerationMethod.AdjectiveAnimal => new[] { J, A },
            UsernameGenerationMethod.AdjectiveAnimal123 => new[] { J, A, N },
            _ => Word123Pools,
        };
    }
}
