using Google.Protobuf;
using Kelm.Common;
using RES;

namespace Kelm.Data;

// Map layouts are not cached: every caller owns the message that it gets.
public sealed partial class Table
{
    /// <summary>The path of a map's layout file or nav-mesh file.</summary>
    public static string MapFilePath(string filename) => $"/res/data/map_info/{filename}.bytes";

    /// <summary>Reads a map's layout and releases its file; null when the file is missing or corrupt.</summary>
    public MapInfo? GetMapInfo(string filename)
    {
        var map = LoadMapInfo(filename);
        UnloadMapInfo(filename);
        return map;
    }

    public MapInfo? LoadMapInfo(string filename)
    {
        var path = MapFilePath(filename);
        try
        {
            if (LoadAllBytes(path) is { } bytes)
            {
                return MapInfo.Parser.ParseFrom(bytes);
            }
        }
        catch (InvalidProtocolBufferException error)
        {
            LogCorrupt(path, error);
        }

        SLogger.ErrorFormat("LoadMapInfo failed. filename:{0}", filename);
        return null;
    }

    public void UnloadMapInfo(string filename) => ReleaseResource(MapFilePath(filename));
}
