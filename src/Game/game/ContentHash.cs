using System.Security.Cryptography;
using System.Text;

/// <summary>A fingerprint of the content folder: a replay only plays true on the content it was recorded with.</summary>
public static class ContentHash
{
    static string? root;
    static byte[]? hash;

    /// <summary>The first 16 bytes of SHA-256 over every file's relative path and bytes, in ordinal path order.</summary>
    public static byte[] Current
    {
        get
        {
            if (hash != null && root == Resources.Root) return hash;
            root = Resources.Root;
            hash = Of(root);
            return hash;
        }
    }

    public static byte[] Of(string folder)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
        var names = Array.ConvertAll(files, f => Path.GetRelativePath(folder, f).Replace('\\', '/'));
        Array.Sort(names, files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length; i++)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(names[i] + "\n"));
            sha.AppendData(File.ReadAllBytes(files[i]));
        }
        return sha.GetHashAndReset().AsSpan(0, 16).ToArray();
    }
}
