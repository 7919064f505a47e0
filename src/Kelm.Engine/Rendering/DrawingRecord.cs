namespace Kelm.Engine;

/// <summary>
/// How much of a picture of a file its drawings have read: the fewest of its largest levels that any drawing of a picture
/// of that file left unread, null before the first. A backend can send a picture read again as soon as it is decoded,
/// without what it will not read, and so hold the decoded copy no longer than a frame: one held until its first drawing
/// says what may be left out keeps the copies of a whole scene's pictures at once, beside what the GPU already holds.
/// Each scene's drawings are kept apart, and a scene that comes again reads its own: a battle that draws the kit's icons
/// larger than the lobby does would otherwise have the lobby after it hold them whole, four times what it reads.
/// </summary>
public sealed class DrawingRecord
{
    private const int NotDrawn = -1;

    // Named on the main thread; read by the threads that decode pictures ahead.
    private static readonly List<string> sScenes = [""];
    private static volatile int sScene;

    /// <summary>The fewest levels left unread in each scene, by its place among the scenes named; replaced as it grows.</summary>
    private volatile int[] mByScene = [];
    private volatile int mFewest = NotDrawn;

    /// <summary>
    /// The scene whose drawings are recorded from now on, named by the game as each comes, its loading page included:
    /// the lobby, a battle.
    /// </summary>
    public static string Scene
    {
        get => sScenes[sScene];
        set
        {
            var index = sScenes.IndexOf(value);
            if (index < 0)
            {
                index = sScenes.Count;
                sScenes.Add(value);
            }
            sScene = index;
        }
    }

    /// <summary>The scene's place among the scenes named, which stays its own when it comes again.</summary>
    internal static int SceneIndex => sScene;

    /// <summary>What this scene's drawings left unread, or, in a scene that has drawn none, any scene's.</summary>
    public int? LevelsLeftUnread
    {
        get
        {
            var (byScene, scene) = (mByScene, sScene);
            var unread = scene < byScene.Length && byScene[scene] != NotDrawn ? byScene[scene] : mFewest;
            return unread == NotDrawn ? null : unread;
        }
    }

    /// <summary>What this scene's own drawings left unread, null in a scene that has drawn none.</summary>
    public int? LevelsLeftUnreadHere
    {
        get
        {
            var (byScene, scene) = (mByScene, sScene);
            return scene < byScene.Length && byScene[scene] != NotDrawn ? byScene[scene] : null;
        }
    }

    /// <summary>For the backend, at each drawing of a picture of the file.</summary>
    public void Drawn(int unreadLevels)
    {
        var (byScene, scene) = (mByScene, sScene);
        if (scene < byScene.Length && byScene[scene] != NotDrawn && byScene[scene] <= unreadLevels)
        {
            return;
        }
        if (scene >= byScene.Length)
        {
            var grown = new int[scene + 1];
            grown.AsSpan().Fill(NotDrawn);
            byScene.CopyTo(grown, 0);
            byScene = grown;
        }
        byScene[scene] = byScene[scene] == NotDrawn ? unreadLevels : Math.Min(byScene[scene], unreadLevels);
        mByScene = byScene;
        mFewest = mFewest == NotDrawn ? unreadLevels : Math.Min(mFewest, unreadLevels);
    }
}
