using System.Security.Cryptography;
using System.Text;

namespace Plinth.Hub;

/// <summary>The short code a phone needs to join the screen: random, easy to read aloud, hard to guess.</summary>
public static class JoinCode
{
    /// <summary>The letters and digits a code is made of: no 0/O, 1/I/L or other look-alikes.</summary>
    public const string ALPHABET = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    /// <summary>Length of a drawn code.</summary>
    public const int LENGTH = 5;

    /// <summary>Draws a new code from the cryptographic random generator.</summary>
    public static string Create()
    {
        Span<char> code = stackalloc char[LENGTH];
        for (int i = 0; i < code.Length; i++) code[i] = ALPHABET[RandomNumberGenerator.GetInt32(ALPHABET.Length)];
        return new string(code);
    }

    /// <summary>True when <paramref name="code"/> is 4 to 8 characters of <see cref="ALPHABET"/>.</summary>
    public static bool IsValid(string? code) =>
        code is { Length: >= 4 and <= 8 } && code.All(c => ALPHABET.Contains(c, StringComparison.Ordinal));

    /// <summary>Compares a code a phone presented with the expected one, in constant time and ignoring letter case.</summary>
    public static bool Matches(string expected, string? presented)
    {
        if (presented is null || presented.Length > 16) return false;
        var a = Encoding.UTF8.GetBytes(expected);
        var b = Encoding.UTF8.GetBytes(presented.ToUpperInvariant());
        return CryptographicOperations.FixedTimeEquals(a, b);
    }
}
