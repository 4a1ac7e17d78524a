using System.Collections.Concurrent;
using System.Security.Cryptography;
using Apexline.Content.Geometry;
using Apexline.Content.Imaging;

namespace Apexline.Content;

/// <summary>
/// The generated files of one build, by path relative to the content folder (with extension).
/// Generators add to it from several threads; what it holds depends only on the definitions.
/// </summary>
public sealed class ContentFiles
{
    readonly ConcurrentDictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public void Add(string path, byte[] bytes)
    {
        if (!files.TryAdd(path, bytes)) throw new InvalidOperationException("Two generators wrote " + path);
    }

    public void AddMesh(string path, Mesh mesh) => Add(path + ".mesh", MeshFile.ToBytes(mesh));
    public void AddPng(string path, Canvas canvas) => Add(path + ".png", canvas.ToPng());
    public void AddJson<T>(string path, T value) => Add(path + ".json", System.Text.Encoding.UTF8.GetBytes(EngineJson.Write(value)));

    public IReadOnlyDictionary<string, byte[]> All => files;

    public long TotalBytes => files.Values.Sum(b => (long)b.Length);

    /// <summary>SHA-256 over every path and its bytes in path order: equal exactly when every file is equal.</summary>
    public string Hash()
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var key in files.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(key + "\n"));
            sha.AppendData(files[key]);
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    /// <summary>Writes every file under a folder.</summary>
    public void WriteTo(string folder)
    {
        foreach (var (path, bytes) in files)
        {
            string full = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
    }
}
