using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Tweens of UI: a canvas group fades through <see cref="Tween.Fade"/> (it is <see cref="ICanFade"/>), a rectangle
/// scales about its pivot through <see cref="Tween.Scale"/> of its transform, and moves by its anchored position here,
/// so the move keeps to the anchors when the parent resizes. Each stops quietly when its target is destroyed.
/// </summary>
public static class UiTweens
{
    extension(Tween)
    {
        /// <summary>Moves the rectangle's pivot to <paramref name="to"/> from its anchor reference point.</summary>
        public static TweenHandle MoveAnchored(RectTransform target, Vector2 to, float seconds, Ease ease = Ease.Linear)
        {
            ArgumentNullException.ThrowIfNull(target);
            var from = target.anchoredPosition;
            return Tween.Start(target, seconds, ease, t => target.anchoredPosition = Vector2.Lerp(from, to, t));
        }
    }
}
