using System.Numerics;
using Kitchenette.Content;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// The short "no" a player gets for a tap that does nothing useful: a tap beside every target, or a press on
/// something they cannot have. A soft back sound, a warning pulse and something to see where the finger was.
/// </summary>
public static class TapFeedback
{
    /// <summary>A tap on nothing to fix: a small red cross pops where the finger touched and fades.</summary>
    public static void Miss(Vector2 screenPosition)
    {
        Signal();
        var layer = UIManager.Instance is { } ui ? ui.LayerTransforms[(int)UILayer.FOREGROUND] : null;
        if (layer == null) return;
        var canvas = layer.GetComponentInParent<Canvas>();
        float scale = canvas != null && canvas.scaleFactor > 0f ? canvas.scaleFactor : 1f;
        var go = new GameObject("Miss Mark");
        go.transform.SetParent(layer, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(110f, 110f);
        rt.anchoredPosition = screenPosition / scale;
        var image = go.AddComponent<Image>();
        image.sprite = UiIcons.Sprite("cross");
        image.color = new Color(0.93f, 0.27f, 0.27f, 1f);
        image.raycastTarget = false;
        go.AddComponent<MissMark>().image = image;
    }

    /// <summary>A press on a control whose action is out of reach: it shakes and flashes red once.</summary>
    public static void Refuse(Transform control, Image? flash)
    {
        Signal();
        control.KillTweens(false);
        control.ShakePosition(0.35f, new Vector3(14f, 0f, 0f), 18, 0f).SetUnscaled(true);
        if (flash != null) (flash.GetComponent<RedFlash>() ?? flash.gameObject.AddComponent<RedFlash>()).Restart(flash);
    }

    private static void Signal()
    {
        SoundSystem.Instance?.PlaySFX(ExSoundIDs.UI_BACK);
        HapticFeedback.Generate(UIFeedbackType.Warning);
    }

    /// <summary>Pops, wobbles and fades out, then removes itself.</summary>
    private sealed class MissMark : Behaviour
    {
        public Image? image;
        [NotCloned] private float t;
        public const float Time = 0.5f;

        protected override void Update()
        {
            t += Engine.Time.unscaledDeltaTime;
            float k = t / Time;
            float s = k < 0.3f ? 0.5f + k / 0.3f * 0.7f : 1.2f - MathF.Min(1f, (k - 0.3f) / 0.2f) * 0.2f;
            transform.localScale = new Vector3(s, s, 1f);
            transform.localEulerAngles = new Vector3(0f, 0f, MathF.Sin(k * 18f) * 12f * (1f - k));
            if (image != null) image.color = image.color.WithAlpha(Math.Clamp(2f * (1f - k), 0f, 1f));
            if (t >= Time) Destroy(gameObject);
        }
    }

    /// <summary>Tints an image red and lets it come back to its own colour.</summary>
    private sealed class RedFlash : Behaviour
    {
        [NotCloned] private Image? image;
        [NotCloned] private Color original;
        [NotCloned] private float t;

        /// <summary>Starts the flash again; the colour to come back to is the one from before the first flash.</summary>
        public void Restart(Image target)
        {
            if (image == null) original = target.color;
            image = target;
            t = 0f;
        }

        protected override void Update()
        {
            if (image == null) return;
            t += Engine.Time.unscaledDeltaTime;
            float k = MathF.Min(1f, t / 0.4f);
            image.color = Color.Lerp(new Color(1f, 0.45f, 0.45f, original.a), original, k);
            if (k >= 1f) Destroy(this);
        }
    }
}
