using System.Security.Cryptography;

namespace DevPlatform.Data;

/// <summary>Salted PBKDF2 password hashes; the plain password is never stored.</summary>
internal static class PasswordHash
{
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private const int Iterations = 100_000;

    // Checked for an unknown account, so that it answers after the same work as a known one.
    private static readonly byte[] s_unknownSalt = RandomNumberGenerator.GetBytes(SaltBytes);
    private static readonly byte[] s_unknownHash = RandomNumberGenerator.GetBytes(HashBytes);

    private static long s_derivations;

    /// <summary>How many hashes this process has derived: every sign-in derives one, whatever the account.</summary>
    public static long Derivations => Interlocked.Read(ref s_derivations);

    public static (byte[] Salt, byte[] Hash) Create(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Derive(password, salt));
    }

    public static bool Matches(string password, byte[] salt, byte[] hash) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, salt), hash);

    /// <summary>The check of an account that does not exist: the same work, and never a match.</summary>
    public static bool MatchesNone(string password)
    {
        _ = Matches(password, s_unknownSalt, s_unknownHash);
        return false;
    }

    private static byte[] Derive(string password, byte[] salt)
    {
        Interlocked.Increment(ref s_derivations);
        return Rfc2898DeriveBytes.Pbkdf2(password, salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
    }
}
