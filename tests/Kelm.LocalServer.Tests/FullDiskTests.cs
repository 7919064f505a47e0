using System.Diagnostics;
using System.Xml.Linq;
using Kelm.Data;

namespace Kelm.LocalServer.Tests;

/// <summary>
/// A server in a process of its own whose records lie on a small filesystem that something else fills. Each group of
/// cases is a class of its own, on a filesystem of its own, so that the groups run side by side: one after another they
/// took over a minute, most of it waiting on servers that start, stop and try the disk again.
/// </summary>
public abstract partial class FullDiskTests : IDisposable
{
    private static readonly Table Tables = BuiltTables.Load(BuiltTables.DefaultFolder);

    // Long enough for the server's next tries of what the full disk did not take, once it has room again.
    private static readonly double Retries = 3 * ServerRules.DiskRetry.TotalSeconds;

    private readonly string mFolder = Directory.CreateTempSubdirectory("kelm-full-").FullName;
    private readonly string mFiller;
    private readonly bool mIsMounted;
    private Process? mAlone;

    protected FullDiskTests()
    {
        // Only root may mount one; a user's run of the tests goes without.
        mIsMounted =
            Environment.IsPrivilegedProcess && Run("mount", "-t", "tmpfs", "-o", "size=1m,mode=0700", "tmpfs", mFolder);
        mFiller = Path.Combine(mFolder, "filler");
    }

    public void Dispose()
    {
        // A server on the filesystem goes before it.
        ProfileServers.End(mFolder);
        if (mAlone is { } alone)
        {
            if (!alone.HasExited)
            {
                alone.Kill();
                alone.WaitForExit();
            }

            alone.Dispose();
        }

        // A profile's server whose address the full disk never took is not found to be ended, and stops by itself once
        // its game has let go of the profile: for a moment it may still hold its files there.
        for (var tries = 0; mIsMounted && !Run("umount", mFolder) && tries < 100; tries++)
        {
            Thread.Sleep(100);
        }

        Directory.Delete(mFolder, recursive: true);
    }

    /// <summary>Fills what is left of the filesystem, to its last byte.</summary>
    private void Fill(string? path = null)
    {
        // Unbuffered, so that each write meets the full disk itself.
        using var filler = new FileStream(
            path ?? mFiller,
            FileMode.Create,
            FileAccess.Write,
            FileShare.None,
            bufferSize: 0
        );
        for (var chunk = 1 << 16; chunk > 0; chunk /= 2)
        {
            try
            {
                while (true)
                {
                    filler.Write(new byte[chunk]);
                }
            }
            catch (IOException)
            {
                // Full for a chunk of this size; a smaller one may still fit.
            }
        }
    }

    private ulong UidOf(string account) =>
        Directory
            .GetFiles(mFolder, "*.player")
            .Select(file => PlayerInfo.Parser.ParseFrom(File.ReadAllBytes(file)[64..]).AccountInfo)
            .Single(info => info.Account == account)
            .Uid;

    private long StoredLoginOf(string account, string? folder = null)
    {
        foreach (var file in Directory.GetFiles(folder ?? mFolder, "*.player"))
        {
            var record = PlayerInfo.Parser.ParseFrom(File.ReadAllBytes(file)[64..]);
            if (record.AccountInfo.Account == account)
            {
                return record.RoleInfo.LoginTime;
            }
        }

        return 0;
    }

    /// <returns>The gateway's port.</returns>
    private static async Task<int> GatewayOf(string url)
    {
        using var http = new HttpClient(new HttpClientHandler { UseProxy = false }) { BaseAddress = new Uri(url) };
        var config = XElement.Parse(await http.GetStringAsync("config.xml", TestContext.Current.CancellationToken));
        return int.Parse(config.Descendants("Gateway").Single().Attribute("port")?.Value ?? "");
    }

    private static bool Run(string program, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true });
        if (process is null)
        {
            return false;
        }

        process.WaitForExit();
        return process.ExitCode == 0;
    }
}
