using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quenlo.AdminSystem;

/// <summary>
/// The admin code as remote configuration carries it: never the code itself, which any client could
/// read, but a salted PBKDF2 hash in a self-describing text, "pbkdf2-sha256$ITERATIONS$SALT$HASH"
/// (salt and hash in base 64). A typed code is checked by hashing it the same way and comparing in
/// constant time. `dotnet run --project tools/AdminCode -- hash` makes the text for a chosen code.
/// </summary>
public static class AdminCredentials
{
    public const string Scheme = "pbkdf2-sha256";

    /// <summary>Iterations for new hashes.</summary>
    public const int DefaultIterations = 210_000;

    // Bounds on what a stored text may ask for, so a malformed remote value cannot stall the game.
    private const int MinIterations = 1_000;
    private const int MaxIterations = 5_000_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    /// <summary>Outcome of reading a stored value.</summary>
    public enum Format
    {
        /// <summary>A hash text this class can check against.</summary>
        Hash,

        /// <summary>A bare number or other text: a code in the clear, which never logs anyone in.</summary>
        NotAHash,
    }

    /// <summary>The stored text for <paramref name="code"/> with a fresh random salt.</summary>
    public static string Hash(string code, int iterations = DefaultIterations)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, MinIterations);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(iterations, MaxIterations);
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Derive(code, salt, iterations);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>Whether <paramref name="stored"/> is a hash text this class can check.</summary>
    public static Format Classify(string stored) => TryParse(stored, out _, out _, out _) ? Format.Hash : Format.NotAHash;

    /// <summary>True only when <paramref name="stored"/> is a hash text and <paramref name="code"/> hashes to it.</summary>
    public static bool Verify(string code, string stored)
    {
        if (!TryParse(stored, out var iterations, out var salt, out var expected))
            return false;
        var actual = Derive(code, salt, iterations);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    private static byte[] Derive(string code, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(code), salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    private static bool TryParse(string stored, out int iterations, out byte[] salt, out byte[] hash)
    {
        iterations = 0;
        salt = hash = [];
        var parts = stored.Trim().Split('$');
        if (parts.Length != 4 || parts[0] != Scheme)
            return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out iterations)
            || iterations is < MinIterations or > MaxIterations)
            return false;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            hash = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        return salt.Length >= 8 && hash.Length == HashBytes;
    }
}
