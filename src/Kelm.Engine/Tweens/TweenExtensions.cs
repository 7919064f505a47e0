/*
 * Builds tweens that read and write one property of an engine object through a getter and a
 * setter. Every method ends in Tweens.To, some by way of Float, which supplies the blend for plain
 * numbers. With a positive duration the getter runs at the first update, so the start is the value
 * found then and not the one at the call; otherwise the end value is set during the call. The
 * number, vector, colour and rotation blends are unclamped because the back curves yield progress
 * outside 0..1. Setters that go through Moved also stamp a RectTransform with the current frame.
 */
namespace Kelm.Engine;

/// <summary>Tweens of the engine's own objects. Each has that object as its target, and dies with it.</summary>
public static class TweenExtensions
{
    extension(Transform transform)
    {
        // Moved is evaluated before the assignment, so a RectTransform already carries the frame
        // stamp when its position setter runs.
        public Tween TweenPosition(Vector3 end, float duration) =>
            Tweens.To(
                transform,
                () => transform.Position,
                value => Moved(transform).Position = value,
                end,
                duration,
                Vector3.LerpUnclamped
            );

        public Tween TweenLocalPosition(Vector3 end, float duration) =>
            Tweens.To(
                transform,
                () => transform.LocalPosition,
                value => Moved(transform).LocalPosition = value,
                end,
                duration,
                Vector3.LerpUnclamped
            );

        // Each step takes X and Y from the current position, so other code can move those axes
        // meanwhile. Unlike the other position tweens, it leaves TweenedFrame alone.
        public Tween TweenLocalZ(float end, float duration) =>
            Float(
                transform,
                () => transform.LocalPosition.Z,
                z => transform.LocalPosition = transform.LocalPosition with { Z = z },
                end,
                duration
            );

        public Tween TweenScale(Vector3 end, float duration) =>
            Tweens.To(
                transform,
                () => transform.LocalScale,
                value => transform.LocalScale = value,
                end,
                duration,
                Vector3.LerpUnclamped
            );

        // Each axis runs from its own start to the shared end: from (1, 2, 1) to 3, half progress
        // gives (2, 2.5, 2).
        public Tween TweenScale(float end, float duration) => transform.TweenScale(Vector3.One * end, duration);

        /// <summary>Turns to Euler angles by the shortest way.</summary>
        public Tween TweenLocalRotation(Vector3 endAngles, float duration) =>
            Tweens.To(
                transform,
                () => transform.LocalRotation,
                value => transform.LocalRotation = value,
                Quaternion.Euler(endAngles),
                duration,
                Quaternion.SlerpUnclamped
            );

        /// <summary>Turns to Euler angles of the world by the shortest way.</summary>
        public Tween TweenRotation(Vector3 endAngles, float duration) =>
            Tweens.To(
                transform,
                () => transform.Rotation,
                value => transform.Rotation = value,
                Quaternion.Euler(endAngles),
                duration,
                Quaternion.SlerpUnclamped
            );
    }

    extension(RectTransform rect)
    {
        public Tween TweenAnchoredPosition(Vector2 end, float duration) =>
            Tweens.To(
                rect,
                () => rect.AnchoredPosition,
                value => Moved(rect).AnchoredPosition = value,
                end,
                duration,
                Vector2.LerpUnclamped
            );

        // Y is read afresh at every step, so this can run beside TweenAnchoredY on the same rect
        // without either undoing the other.
        public Tween TweenAnchoredX(float end, float duration) =>
            Float(
                rect,
                () => rect.AnchoredPosition.X,
                x => Moved(rect).AnchoredPosition = rect.AnchoredPosition with { X = x },
                end,
                duration
            );

        public Tween TweenAnchoredY(float end, float duration) =>
            Float(
                rect,
                () => rect.AnchoredPosition.Y,
                y => Moved(rect).AnchoredPosition = rect.AnchoredPosition with { Y = y },
                end,
                duration
            );

        public Tween TweenSizeDelta(Vector2 end, float duration) =>
            Tweens.To(
                rect,
                () => rect.SizeDelta,
                value => rect.SizeDelta = value,
                end,
                duration,
                Vector2.LerpUnclamped
            );

        /// <summary>Swings the anchored position from side to side, <paramref name="vibrations"/> times a second.</summary>
        public Tween TweenShake(float duration, Vector2 strength, int vibrations = 10, bool fadeOut = true)
        {
            // One swing is half a sine wave, to one side. The count is whole so that the wave ends
            // at the rest position, and at least 2 so that both sides are reached: 10 vibrations
            // over 0.5 seconds give 5 swings, over 0.1 seconds 2 instead of 1.
            var swings = Math.Max(MathF.Round(vibrations * duration), 2);
            // The zero end value is only a filler, since Swing ignores it and returns to the
            // start. Linear easing keeps the swings evenly spaced in time.
            return Tweens
                .To(
                    rect,
                    () => rect.AnchoredPosition,
                    value => Moved(rect).AnchoredPosition = value,
                    Vector2.Zero,
                    duration,
                    Swing
                )
                .SetEase(Ease.Linear);

            // At the end it returns the rest position itself, as the sine of a rounded multiple of
            // pi is not exactly zero. With 5 swings, t = 0.1 is the first peak: full strength, or
            // 0.9 of it when fading out.
            Vector2 Swing(Vector2 rest, Vector2 _, float t) =>
                t >= 1 ? rest : rest + strength * (MathF.Sin(t * swings * MathF.PI) * (fadeOut ? 1 - t : 1));
        }
    }

    public static Tween TweenAlpha(this Graphic graphic, float end, float duration) =>
        Float(graphic, () => graphic.Alpha, value => graphic.Alpha = value, end, duration);

    public static Tween TweenColor(this Graphic graphic, Color end, float duration) =>
        Tweens.To(graphic, () => graphic.Color, value => graphic.Color = value, end, duration, Color.LerpUnclamped);

    public static Tween TweenAlpha(this AlphaGroup group, float end, float duration) =>
        Float(group, () => group.Alpha, value => group.Alpha = value, end, duration);

    /// <summary>
    /// Only alpha is blended; the rest of the colour is read again at each step, so changes made to
    /// it meanwhile are kept.
    /// </summary>
    public static Tween TweenAlpha(this Material material, float end, float duration) =>
        Float(
            material,
            () => material.Color.A,
            value => material.Color = material.Color.WithAlpha(value),
            end,
            duration
        );

    /// <summary>
    /// The setter can receive values beyond the end: from 0 to 1 with OutBack, half the time gives
    /// about 1.09.
    /// </summary>
    public static Tween TweenFill(this Image image, float end, float duration) =>
        Float(image, () => image.FillAmount, value => image.FillAmount = value, end, duration);

    public static Tween TweenValue(this Slider slider, float end, float duration) =>
        Float(slider, () => slider.Value, value => slider.Value = value, end, duration);

    /// <summary>Types the new text over the old one, keeping rich-text tags whole.</summary>
    public static Tween TweenText(this Text text, string end, float duration) =>
        Tweens.To(text, () => text.Value, value => text.Value = value, end, duration, Markup.Overtype);

    private static Tween Float(object target, Func<float> get, Action<float> set, float end, float duration) =>
        Tweens.To(target, get, set, end, duration, MathEx.LerpUnclamped);

    /// <summary>
    /// Records the current frame on a RectTransform, leaves any other transform untouched, and
    /// hands back the same instance in its own type so that a setter can assign to AnchoredPosition
    /// directly.
    /// </summary>
    private static T Moved<T>(T transform)
        where T : Transform
    {
        (transform as RectTransform)?.TweenedFrame = Time.FrameCount;
        return transform;
    }
}
