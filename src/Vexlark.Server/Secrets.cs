using System.Security.Cryptography;
using System.Text;

namespace Vexlark.Server;

/// <summary>
/// The players' secrets. Registration keeps a salted PBKDF2 hash (a salt per player), compared in
/// constant time. A run is signed with an HMAC keyed by the secret itself, which a hash cannot check,
/// so the secret is also kept sealed (AES-GCM, bound to the player's ID) under the service's own key:
/// a key file outside the database, made at first start and readable by its owner only. A copy of
/// the database alone reveals no secret.
/// </summary>
public sealed class Secrets
{
    public const int Iterations = 100_000, SaltBytes = 16, HashBytes = 32, KeyBytes = 32;
    private readonly byte[] _key;

    public Secrets(byte[] key)
    {
        if (key.Length != KeyBytes) throw new ArgumentException($"the service key is {KeyBytes} bytes, not {key.Length}.");
        _key = key;
    }

    /// <summary>The key in <paramref name="path"/>, made there first if there is none.</summary>
    public static Secrets FromKeyFile(string path)
    {
        if (!File.Exists(path))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            try
            {
                using var f = new FileStream(path, options);
                f.Write(RandomNumberGenerator.GetBytes(KeyBytes));
                f.Flush(flushToDisk: true);
            }
            catch (IOException) when (File.Exists(path)) { }  // another process made it first
        }
        return new Secrets(File.ReadAllBytes(path));
    }

    public PlayerRow NewPlayer(string playerId, string secret)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PlayerRow(playerId, salt, Hash(secret, salt), Seal(playerId, secret));
    }

    private static byte[] Hash(string secret, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);

    public static bool Matches(PlayerRow player, string secret) =>
        CryptographicOperations.FixedTimeEquals(Hash(secret, player.Salt), player.Hash);

    private byte[] Seal(string playerId, string secret)
    {
        byte[] plain = Encoding.UTF8.GetBytes(secret), nonce = RandomNumberGenerator.GetBytes(AesGcm.NonceByteSizes.MaxSize);
        var sealedBytes = new byte[nonce.Length + AesGcm.TagByteSizes.MaxSize + plain.Length];
        nonce.CopyTo(sealedBytes, 0);
        using var aes = new AesGcm(_key, AesGcm.TagByteSizes.MaxSize);
        aes.Encrypt(nonce, plain, sealedBytes.AsSpan(nonce.Length + AesGcm.TagByteSizes.MaxSize), sealedBytes.AsSpan(nonce.Length, AesGcm.TagByteSizes.MaxSize), Encoding.UTF8.GetBytes(playerId));
        return sealedBytes;
    }

    /// <summary>The player's secret as the HMAC key; null when it cannot be unsealed (another service key).</summary>
    public byte[]? SigningKey(PlayerRow player)
    {
        int nonce = AesGcm.NonceByteSizes.MaxSize, tag = AesGcm.TagByteSizes.MaxSize;
        var s = player.SealedSecret;
        if (s.Length < nonce + tag) return null;
        var plain = new byte[s.Length - nonce - tag];
        try
        {
            using var aes = new AesGcm(_key, tag);
            aes.Decrypt(s.AsSpan(0, nonce), s.AsSpan(nonce + tag), s.AsSpan(nonce, tag), plain, Encoding.UTF8.GetBytes(player.PlayerId));
            return plain;
        }
        catch (AuthenticationTagMismatchException) { return null; }
    }

    /// <summary>The signature header is the lower-case hex HMAC-SHA256 of the body under the key; compared in constant time.</summary>
    public static bool SignatureMatches(byte[] key, ReadOnlySpan<byte> body, string? signature)
    {
        if (signature is not { Length: 64 }) return false;
        Span<byte> given = stackalloc byte[32];
        for (int i = 0; i < 32; i++)
        {
            int hi = Hex(signature[2 * i]), lo = Hex(signature[2 * i + 1]);
            if (hi < 0 || lo < 0) return false;
            given[i] = (byte)(hi << 4 | lo);
        }
        return CryptographicOperations.FixedTimeEquals(HMACSHA256.HashData(key, body), given);
    }

    private static int Hex(char c) => c is >= '0' and <= '9' ? c - '0' : c is >= 'a' and <= 'f' ? c - 'a' + 10 : -1;
}
