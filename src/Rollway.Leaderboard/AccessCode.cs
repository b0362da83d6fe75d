using System.Security.Cryptography;
using System.Text;

namespace Rollway.Leaderboard;

/// <summary>A board's access code, compared in constant time (through its hash, so that not even its length shows).</summary>
internal sealed class AccessCode
{
    readonly byte[] hash;

    public AccessCode(string code) => hash = SHA256.HashData(Encoding.UTF8.GetBytes(code));

    public bool Matches(string candidate) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(candidate ?? "")), hash);

    public override string ToString() => "<code>";
}
