using System.Collections.Concurrent;
using Raylib_cs;

namespace Kelm.Engine.Raylib;

// The namespace hides the binding's class of the same name.
using Raylib = Raylib_cs.Raylib;

/// <summary>Submits draw lists to OpenGL. The logical screen is a letterboxed rectangle of the window.</summary>
/// <param name="textures">The driver's calls that send pictures and free them; the driver itself unless given.</param>
internal sealed unsafe partial class GlBackend(string name, ITextureDriver? textures = null)
    : IGraphicsBackend,
        IDisposable
{
    /// <summary>How long a picture that its file can give again keeps its GPU copy while nothing draws it.</summary>
    private const float IdleCopySeconds = 60;

    /// <summary>How long after a change of scene the copies that nothing has drawn for as long go.</summary>
    private const float SceneChangeSeconds = 2;

    /// <summary>
    /// How long a picture made ahead must have waited undrawn to go once a new scene has stood: a screen that is shown
    /// draws the pictures that it reads within frames of their being made.
    /// </summary>
    private const float UndrawnOnceSceneStandsSeconds = 1;

    /// <summary>The most of a picture's largest levels that a copy sent again because it is drawn larger leaves out.</summary>
    private const int LevelsLeftOutWhenSentAgain = 1;

    private readonly Dictionary<(ShaderKind, ProgramVariant), GpuProgram> mPrograms = [];
    private readonly ConcurrentQueue<GpuObject> mRetired = new();
    private readonly RecordedFrames mRecorded = new();

    /// <summary>The copies that may be let go: those of pictures that their files can give again.</summary>
    private readonly List<(WeakReference<Texture> Picture, GpuTexture Copy)> mReloadable = [];

    // The copies that keep levels that they left out, oldest first.
    private readonly Queue<(GpuTexture Copy, float Since)> mSpared = new();

    /// <summary>
    /// The pictures made ahead on other threads, which this thread has yet to see, each with its picture; and those that
    /// it has seen and held back, as what their pictures hold was still being made.
    /// </summary>
    private readonly ConcurrentQueue<(GpuPicture Made, WeakReference<Texture> Picture, bool IsSeen)> mMadeAhead = new();

    /// <summary>Those of them to be looked at again the next frame, as what their pictures hold is still being made.</summary>
    private readonly List<(GpuPicture Made, WeakReference<Texture> Picture, bool IsSeen)> mStillBeingMade = [];

    /// <summary>The scenes that have stood once, by name.</summary>
    private readonly HashSet<string> mScenesStood = [];

    /// <summary>The pictures made ahead, oldest first, with the time at which this thread first saw each.</summary>
    private readonly Queue<(GpuPicture Picture, float Seen)> mWaitingToBeDrawn = new();

    /// <summary>How many pictures made ahead wait to be let go should nothing draw them.</summary>
    internal int WaitingToBeDrawn => mWaitingToBeDrawn.Count;

    private Rect mViewport;
    private float mNow;
    private float? mSceneChangedAt;

    /// <summary>
    /// Whether the pass being drawn is no larger than the screen. A canvas fills its camera's view, so in such a pass,
    /// the screen itself or a smaller picture of it, it draws every picture no larger than it measured it on the screen.
    /// </summary>
    private bool mIsScreen;

    /// <summary>Set when the renderer's recorded batches are to be emptied, once this frame has been drawn.</summary>
    private bool mEmptiesBatches;

    /// <summary>Set when a world has been left, so that the heap is trimmed once the next frame has freed what it retired.</summary>
    private bool mTrimsAtFrameStart;

    /// <summary>Whether the pass being drawn goes into a picture rather than the window.</summary>
    private bool mIsOffScreen;

    /// <summary>How many pictures a pass drawn into a picture has had sent again whole.</summary>
    public int SentAgainOffScreen { get; private set; }

    /// <summary>How many pictures sent again, because they were drawn larger, have been decoded again on this thread.</summary>
    public int DecodedAgain { get; private set; }

    public string Name => name;

    public ITextureDriver Textures { get; } = textures ?? GlTextureDriver.Instance;

    public Func<Action<Span<byte>>, object>? PreparerFor(Texture texture) =>
        // A picture read again is sent as soon as it is made, as its file's pictures were drawn before, and so need not be
        // held with the levels that the GPU will not be sent.
        GpuTexture.PreparerFor(texture, texture.Drawings?.LevelsLeftUnread ?? 0)
            is { } prepare
            ? decode =>
            {
                var made = prepare(decode);
                mMadeAhead.Enqueue((made, new(texture), false));
                return made;
            }
            : null;

    /// <summary>The window's size in device pixels.</summary>
    public Vector2 WindowSize { get; private set; } = Vector2.One;

    /// <summary>Where the logical screen lies in the window, in whole device pixels from the bottom left.</summary>
    public Rect ScreenRect
    {
        get
        {
            var size = Screen.Size * MathF.Min(WindowSize.X / Screen.Width, WindowSize.Y / Screen.Height);
            size = Vector2.Max(new(MathF.Round(size.X), MathF.Round(size.Y)), Vector2.One);
            return new(
                MathF.Floor((WindowSize.X - size.X) / 2),
                MathF.Floor((WindowSize.Y - size.Y) / 2),
                size.X,
                size.Y
            );
        }
    }

    public (int Width, int Height) ScreenPixels => ((int)ScreenRect.Width, (int)ScreenRect.Height);

    public void BeginFrame(Vector2 windowSize)
    {
        WindowSize = windowSize;
        KeepCopies();
        Rlgl.DisableFramebuffer();
        Rlgl.DisableScissorTest();
        // Raylib skips the mode that it believes is set, and keeps believing it when a window is opened anew.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        Clear(Color.Black);
    }

    /// <summary>
    /// The frame's first work, before it sets anything of the driver's: frees what was retired, and lets the pictures'
    /// copies go, sends those made ahead and makes them again, as the time since the scene changed says.
    /// </summary>
    internal void KeepCopies()
    {
        if (!mRetired.IsEmpty)
        {
            NativeHeap.TrimSoon();
        }
        while (mRetired.TryDequeue(out var retired))
        {
            retired.Free();
        }
        if (mTrimsAtFrameStart)
        {
            // The battle's objects have gone with the scene, its pictures and meshes with the frees above; the loading
            // page and the lobby's load that follow take their blocks from that room.
            mTrimsAtFrameStart = false;
            NativeHeap.TrimNow();
        }
        mNow = Time.UnscaledSinceStart;
        LetIdleCopiesGo();
        SendMadeAhead();
        LetUndrawnPicturesGo();
    }

    public void Submit(in RenderPass pass, ReadOnlySpan<DrawCommand> commands)
    {
        var area = pass.Target is null ? ScreenRect : new(0, 0, pass.Target.Width, pass.Target.Height);
        mViewport = new(
            area.Min + Vector2.Scale(pass.Viewport.Min, area.Size),
            Vector2.Scale(pass.Viewport.Size, area.Size)
        );
        mIsScreen = mViewport.Width <= ScreenRect.Width && mViewport.Height <= ScreenRect.Height;
        mIsOffScreen = pass.Target is not null;
        Rlgl.EnableFramebuffer(pass.Target is null ? 0 : Upload(pass.Target).FrameBuffer);
        Rlgl.Viewport((int)mViewport.X, (int)mViewport.Y, (int)mViewport.Width, (int)mViewport.Height);
        Rlgl.EnableScissorTest();
        Scissor(mViewport);
        if (pass.ClearColor is not null || pass.IsWorld)
        {
            Clear(pass.ClearColor);
        }
        foreach (ref readonly var command in commands)
        {
            Draw(pass, command);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>Called once the frame has been drawn, before it is swapped to the window.</summary>
    public void FrameDrawn()
    {
        if (mEmptiesBatches)
        {
            mEmptiesBatches = false;
            mRecorded.Empty();
        }
    }

    public void SceneChanged()
    {
        mSceneChangedAt = mNow;
        foreach (var (picture, copy) in mReloadable)
        {
            // What the new scene's drawings read of each picture is counted afresh, for the copies made finer than that.
            copy.UnreadInScene = int.MaxValue;
            // A copy without levels that the scene's drawings read as it came before, such as the lobby's atlas that a
            // battle drew smaller, is made again with them now, on the pool, rather than on this thread by the first
            // drawing that finds it short.
            if (
                !picture.TryGetTarget(out var texture)
                || !ReferenceEquals(texture.BackendData, copy)
                || texture.Drawings?.LevelsLeftUnreadHere is not { } read
            )
            {
                continue;
            }
            if (read < copy.LeftOut)
            {
                MakeAgain(texture, read);
            }
            else if (copy.IsDrawn)
            {
                // One that holds what they read, such as the kit's icons that the lobby drew and the battle's loading
                // page did not, stays past the sweep below, to go as the scene stands should nothing have drawn it by
                // then: the scene's first frames would otherwise decode it again on this thread. One sent ahead and not
                // yet drawn keeps its own time.
                copy.LastDrawn = Math.Max(copy.LastDrawn, mNow);
            }
        }
        // Those idle already, such as the battle's programs once its result has been shown, or the lobby's pictures
        // once the battle's loading page has stood for as long, go before the new scene's first frame, but for the
        // pictures kept above.
        LetIdleProgramsGo();
        LetCopiesGo(SceneChangeSeconds);
        // Before the scene's screens and first frames lay their blocks over the room that those and the scene before left.
        NativeHeap.TrimNow();
    }

    public void WorldLeft()
    {
        // Compiled for passes that draw the world, which no other scene draws with: the driver keeps each one's variants,
        // about a megabyte a program, which would otherwise stay through the lobby's load and first frames.
        foreach (var (key, program) in mPrograms)
        {
            if ((key.Item2 & ProgramVariant.World) != 0)
            {
                mPrograms.Remove(key);
                program.Dispose();
                NativeHeap.TrimSoon();
            }
        }
        mTrimsAtFrameStart = true;
    }

    public Texture ReadPixels(RenderTarget? target)
    {
        var (width, height) = target is null ? ScreenPixels : (target.Width, target.Height);
        var picture = new Texture(width, height);
        if (target is { IsDestroyed: true })
        {
            return picture;
        }
        var (origin, whole) = target is null ? (ScreenRect.Min, WindowSize) : (default, new(width, height));
        Rlgl.EnableFramebuffer(target is null ? 0 : Upload(target).FrameBuffer);
        // Comes back top row first, and opaque.
        var pixels = Rlgl.ReadScreenPixels((int)whole.X, (int)whole.Y);
        var top = (int)(whole.Y - origin.Y) - height;
        for (var row = 0; row < height; row++)
        {
            new Span<byte>(pixels + ((top + row) * (int)whole.X + (int)origin.X) * 4, width * 4).CopyTo(
                picture.Pixels.AsSpan(row * width * 4)
            );
        }
        Raylib.MemFree(pixels);
        return picture;
    }

    public void Retire(GpuObject gpuObject) => mRetired.Enqueue(gpuObject);

    public void Dispose()
    {
        mRecorded.Dispose();
        foreach (var program in mPrograms.Values)
        {
            program.Dispose();
        }
    }

    /// <summary>Paints the whole window black, in place of a frame that is not to be shown.</summary>
    public static void Blank()
    {
        Rlgl.DisableFramebuffer();
        Rlgl.DisableScissorTest();
        Clear(Color.Black);
    }

    /// <summary>Clears depth, and colour too when one is given.</summary>
    private static void Clear(Color? color)
    {
        Color32 fill = color ?? default;
        var paints = color is not null;
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(paints, paints, paints, paints);
        Rlgl.ClearColor(fill.R, fill.G, fill.B, fill.A);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    private static void Scissor(Rect rect)
    {
        var (x, y) = (MathEx.RoundToInt(rect.X), MathEx.RoundToInt(rect.Y));
        Rlgl.Scissor(
            x,
            y,
            Math.Max(MathEx.RoundToInt(rect.XMax) - x, 0),
            Math.Max(MathEx.RoundToInt(rect.YMax) - y, 0)
        );
    }

    /// <summary>
    /// The copy of a picture that a drawing reads, sent or sent again as it needs; what the drawing reads goes into the
    /// record of the picture's file. A canvas on the screen reads no more than it measured; anything else, every level.
    /// </summary>
    internal GpuTexture Bind(Texture texture, bool measuredOnScreen) =>
        Upload(texture, texture.Drawn(measuredOnScreen));

    /// <param name="unseenLevels">How many of the picture's largest levels this drawing does not read.</param>
    private GpuTexture Upload(Texture texture, int unseenLevels = 0)
    {
        var unread = unseenLevels;
        if (texture.BackendData is null)
        {
            // A scene's first frame draws many pictures for the first time: those made meanwhile go now, this one among
            // them perhaps, so that the next can be begun while it draws.
            SendMadeAhead();
        }
        var isSentAgain = false;
        GpuPicture? spare = null;
        if (
            texture.BackendData is GpuTexture { LeftOut: var leftOut } coarse
            && coarse.Backend == this
            && leftOut > unseenLevels
        )
        {
            // Drawn larger than before: sent again, with no more than its largest level left out, so that a picture
            // that grows on the screen, as a pop-up opening does, is decoded again on this thread twice at most, and
            // not at all where the old copy kept the levels that it left out. The sweep of idle copies forgets it.
            unseenLevels = Math.Min(unseenLevels, LevelsLeftOutWhenSentAgain);
            (isSentAgain, spare) = (true, coarse.TakeSpare());
            texture.BackendData = null;
            coarse.Dispose();
            SentAgainOffScreen += mIsOffScreen ? 1 : 0;
        }
        if (texture.BackendData is not GpuTexture copy || copy.Backend != this)
        {
            copy = Send(texture, unseenLevels, spare);
            DecodedAgain += isSentAgain && copy.IsDecodedHere ? 1 : 0;
        }
        (copy.LastDrawn, copy.IsDrawn) = (mNow, true);
        copy.UnreadInScene = Math.Min(copy.UnreadInScene, unread);
        copy.Refresh(texture);
        return copy;
    }

    /// <summary>
    /// Sends each picture made ahead since the last frame whose file's pictures have been drawn before, as they were drawn
    /// then, so that what was made of it is freed now rather than at its first drawing: a scene's pictures, decoded side by
    /// side while it loads, would otherwise all wait at once beside the GPU's copies of those drawn first. A picture that no
    /// picture of its file has been drawn before waits for its drawing to say which levels it reads.
    /// </summary>
    private void SendMadeAhead()
    {
        if (mMadeAhead.IsEmpty)
        {
            return;
        }
        while (mMadeAhead.TryDequeue(out var made))
        {
            if (!made.IsSeen)
            {
                mWaitingToBeDrawn.Enqueue((made.Made, mNow));
            }
            if (!made.Picture.TryGetTarget(out var texture) || texture.IsDestroyed)
            {
                continue;
            }
            if (
                texture.BackendData is null
                && texture.Drawings?.LevelsLeftUnread is { } unread
                && unread >= made.Made.FirstLevel
            )
            {
                Send(texture, unread).LastDrawn = mNow;
            }
            else if (
                texture is { BackendData: GpuTexture held }
                && held.Backend == this
                && texture.HoldsPrepared(made.Made) is var holds and not false
            )
            {
                if (holds is null)
                {
                    // Either this, a moment from done, or one made again since a drawing took this: which, the next
                    // frame tells, rather than this thread waiting for the other or making it now.
                    mStillBeingMade.Add(made with { IsSeen = true });
                    continue;
                }
                // Made again, beside a copy already sent, with the levels that this scene's drawings read (MakeAgain):
                // it takes the place of the copy that holds more or fewer, unless a drawing has read more since.
                var levels = made.Made.FirstLevel;
                if (levels == held.LeftOut || held.UnreadInScene < levels)
                {
                    (texture.TakePrepared() as GpuPicture)?.Dispose();
                    continue;
                }
                texture.BackendData = null;
                var copy = Send(texture, levels);
                (copy.LastDrawn, copy.IsDrawn, copy.UnreadInScene) = (held.LastDrawn, held.IsDrawn, held.UnreadInScene);
                held.Dispose();
            }
        }
        foreach (var made in mStillBeingMade)
        {
            mMadeAhead.Enqueue(made);
        }
        mStillBeingMade.Clear();
        MadeAhead.HandedOver();
    }

    private GpuTexture Send(Texture texture, int unseenLevels, GpuPicture? spare = null)
    {
        var copy = new GpuTexture(this, texture, unseenLevels, spare, LevelsLeftOutWhenSentAgain);
        texture.BackendData = copy;
        if (copy.HasSpare)
        {
            mSpared.Enqueue((copy, mNow));
        }
        if (texture.CanDecodeAgain)
        {
            mReloadable.Add((new(texture), copy));
        }
        return copy;
    }

    /// <summary>
    /// Lets go the copies of pictures that have not been drawn for a while, such as those of a screen no longer shown,
    /// and that their files can give again: one drawn later is decoded and sent anew.
    /// </summary>
    private void LetIdleCopiesGo()
    {
        // Once, a moment after a scene has taken another's place: the pictures of the one before, such as the login
        // screen's or the battle's loading page, need not wait out the minute.
        var idleSeconds = IdleCopySeconds;
        var makesCoarser = false;
        if (mSceneChangedAt is { } changed && mNow - changed >= SceneChangeSeconds)
        {
            (idleSeconds, mSceneChangedAt) = (SceneChangeSeconds, null);
            LetIdleProgramsGo();
            // What the renderer recorded of the scene before, and the textures it read, go with the trim after it.
            mEmptiesBatches = true;
            // The screens that the scene shows have drawn what they had made ahead; what still waits is of screens kept
            // hidden, which need not hold it for the minute.
            LetUndrawnPicturesGo(UndrawnOnceSceneStandsSeconds);
            LetSparesGo(keptSeconds: 0);
            // A scene's first coming says too little of what it draws later.
            makesCoarser = !mScenesStood.Add(DrawingRecord.Scene);
        }
        else if (mSceneChangedAt is null)
        {
            LetSparesGo(SceneChangeSeconds);
        }
        LetCopiesGo(idleSeconds);
        // Only of the copies that stay: one let go and made again would come back as a copy that nothing draws.
        if (makesCoarser)
        {
            MakeCoarserWhereUnread();
        }
    }

    /// <summary>
    /// Once a scene that came before has stood again: a copy that holds larger levels than any of the scene's drawings has
    /// read, such as one that a moment of the scene before drew large and that this scene drew on from there, is made
    /// again without them. A battle's banner that shows the kit's icons large for a moment would otherwise have every
    /// lobby after it hold them whole, four times what it reads.
    /// </summary>
    private void MakeCoarserWhereUnread()
    {
        foreach (var (picture, copy) in mReloadable)
        {
            // Nor any that the scene's drawings read as it came before: a battle draws larger, moments after it has
            // stood, some of what its first seconds drew smaller.
            if (
                picture.TryGetTarget(out var texture)
                && ReferenceEquals(texture.BackendData, copy)
                && Math.Min(copy.UnreadInScene, texture.Drawings?.LevelsLeftUnreadHere ?? int.MaxValue)
                    is var unread
                        and not int.MaxValue
                && unread > copy.LeftOut
            )
            {
                MakeAgain(texture, unread);
            }
        }
    }

    /// <summary>
    /// Makes a picture of a file again on the pool, from its file, without as many of its largest levels as given; once
    /// made it takes the place of the copy sent before, unless a drawing has read more of it since the scene changed
    /// (<see cref="SendMadeAhead"/>), and a drawing that sends the picture again meanwhile takes it as one made ahead.
    /// </summary>
    private void MakeAgain(Texture texture, int leftOut)
    {
        if (
            texture is { Mipmaps: true, IsPreparedAhead: false, FileDecoder: { } decode }
            && GpuTexture.PreparerFor(texture, leftOut) is { } prepare
        )
        {
            texture.PrepareAhead(
                MadeAhead.Start(
                    () =>
                    {
                        var made = prepare(decode);
                        mMadeAhead.Enqueue((made, new(texture), false));
                        return made;
                    },
                    (long)texture.Width * texture.Height * 4 * 4 / 3,
                    takesTurn: true
                )
            );
        }
    }

    /// <summary>
    /// Frees the levels that copies left out and kept for a drawing larger than their first, which the screens that
    /// follow make within moments if at all: those kept for as long as given.
    /// </summary>
    private void LetSparesGo(float keptSeconds)
    {
        while (mSpared.TryPeek(out var spared) && mNow - spared.Since >= keptSeconds)
        {
            // One sent again has given its levels to its successor already.
            mSpared.Dequeue().Copy.TakeSpare()?.Dispose();
        }
    }

    /// <summary>Lets go the copies that nothing has drawn for as long as given.</summary>
    private void LetCopiesGo(float idleSeconds)
    {
        for (var i = mReloadable.Count - 1; i >= 0; i--)
        {
            var (picture, copy) = mReloadable[i];
            if (!picture.TryGetTarget(out var texture))
            {
                // Nobody names the picture any more, so nothing else frees its copy.
                copy.Dispose();
            }
            else if (ReferenceEquals(texture.BackendData, copy))
            {
                // One sent ahead and not yet drawn waits as long as a picture made ahead would.
                if (mNow - copy.LastDrawn < (copy.IsDrawn ? idleSeconds : IdleCopySeconds) || !texture.CanDecodeAgain)
                {
                    continue;
                }
                texture.BackendData = null;
                copy.Dispose();
            }
            mReloadable.RemoveAt(i);
        }
    }

    /// <summary>
    /// Lets go the programs that the scene before drew with and this one does not, such as the battle's world programs
    /// once the lobby stands again: the driver keeps each one's compiled variants, about a megabyte a program, for as long
    /// as the program lives. One that is drawn with again is compiled anew, at the first frame that needs it.
    /// </summary>
    private void LetIdleProgramsGo()
    {
        foreach (var (key, program) in mPrograms)
        {
            if (mNow - program.LastUsed >= SceneChangeSeconds)
            {
                mPrograms.Remove(key);
                program.Dispose();
                NativeHeap.TrimSoon();
            }
        }
    }

    /// <summary>
    /// Frees, after as long as an idle copy keeps, a picture made ahead that nothing has drawn, such as one of a screen
    /// kept hidden in a pool: its texture decodes it again should it be drawn later.
    /// </summary>
    private void LetUndrawnPicturesGo(float undrawnSeconds = IdleCopySeconds)
    {
        while (mWaitingToBeDrawn.TryPeek(out var waiting) && mNow - waiting.Seen >= undrawnSeconds)
        {
            // One that was drawn has been freed already, and freeing it again does nothing.
            mWaitingToBeDrawn.Dequeue().Picture.Dispose();
        }
    }

    private GpuMesh Upload(Mesh mesh)
    {
        if (mesh.BackendData is not GpuMesh copy || copy.Backend != this)
        {
            mesh.BackendData = copy = new(this);
        }
        return copy;
    }
}
