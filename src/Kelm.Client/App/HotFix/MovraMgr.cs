/*
 * Loads the signed patch files found in the persistent folder, or deletes that folder when the
 * resource list comes from another location. Load looks for one file per module, LoadPatch checks
 * each against its signature before Interpreter is given the path, and Try keeps a failed step
 * from stopping the ones after it. Interpreter has to be set before Load runs, because the default
 * one notes the paths and runs nothing.
 */
using System.Security.Cryptography;

namespace Kelm.Game;

/// <summary>
/// Hands the patch files of a resource update to the interpreter. Beside each lies its signature, "*.sig": ECDSA over
/// SHA-256, in DER. The public key ships as "movra_key.pem", and without it no patch is loaded.
/// </summary>
public sealed class MovraMgr : GlobalSingleton<MovraMgr>
{
    private const string PatchFolder = "/movra_res";
    private const string KeyPath = "/movra_key.pem";
    private const string SignatureExtension = ".sig";

    private static readonly string[] InjectAssemblys = ["Client", "Sdk", "Common", "Table"];

    public IPatchInterpreter Interpreter { get; set; } = new RecordingPatchInterpreter();

    public void Load(ResListFileLocation location)
    {
        var folder = PathUtils.GetPersistAssetsRoot() + PatchFolder;
        if (location != ResListFileLocation.Persistent)
        {
            SLogger.InfoFormat("delete file, path:{0}", folder);
            if (Directory.Exists(folder))
            {
                Try(() => Directory.Delete(folder, recursive: true));
            }

            return;
        }
        Interpreter.SetInfoLog(SLogger.Info);
        foreach (var module in InjectAssemblys)
        {
            // The name is lower-cased, so "Client" is looked for as client.patch.bytes; a module
            // with no file is passed over.
            var path = $"{folder}/{module.ToLowerInvariant()}.patch.bytes";
            if (File.Exists(path))
            {
                Try(() => LoadPatch(path));
            }
        }
    }

    /// <summary>
    /// A patch that fails the check is deleted, so a later Load does not find it. An exception
    /// during the check skips both the deletion and the loading.
    /// </summary>
    private void LoadPatch(string path)
    {
        if (!IsSigned(path))
        {
            SLogger.ErrorFormat("movra patch file verification failed, path:{0}", path);
            File.Delete(path);
            return;
        }
        Interpreter.Load(path);
        SLogger.InfoFormat("load movra patch file, path:{0}", path);
    }

    private static bool IsSigned(string path)
    {
        var keyPath = PathUtils.GetFullPathInStreamingAssets(KeyPath);
        if (!File.Exists(keyPath) || !File.Exists(path + SignatureExtension))
        {
            return false;
        }

        using var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(keyPath));
        return key.VerifyData(
            File.ReadAllBytes(path),
            File.ReadAllBytes(path + SignatureExtension),
            HashAlgorithmName.SHA256,
            DSASignatureFormat.Rfc3279DerSequence
        );
    }

    /// <summary>
    /// Logs file, key and argument errors and goes on; an exception of another type, also one from
    /// the interpreter, passes through and ends Load.
    /// </summary>
    private static void Try(Action step)
    {
        try
        {
            step();
        }
        catch (Exception error)
            when (error is IOException or UnauthorizedAccessException or CryptographicException or ArgumentException)
        {
            SLogger.Error(error.ToString());
        }
    }
}
