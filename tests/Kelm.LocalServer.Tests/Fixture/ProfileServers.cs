using System.Diagnostics;

namespace Kelm.LocalServer.Tests;

/// <summary>The servers that games started for their profiles, as a test leaves them.</summary>
internal static class ProfileServers
{
    /// <summary>
    /// Ends the profile's server, if one still serves it, and waits for it to go. A server may stop by itself at any
    /// moment, between the reading of its address and its end among them: one that has gone is left so.
    /// </summary>
    public static void End(string profile)
    {
        if (ProfileServer.ProcessIdOf(profile) is not { } id)
        {
            return;
        }

        Process server;
        try
        {
            server = Process.GetProcessById(id);
        }
        catch (ArgumentException)
        {
            return;
        }

        using (server)
        {
            try
            {
                server.Kill();
                server.WaitForExit();
            }
            catch (InvalidOperationException)
            {
                // It ended between the two.
            }
        }
    }
}
