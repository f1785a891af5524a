using System.Collections;
using Kitchenette.Engine;

namespace Kitchenette;

/// <summary>
/// The splash: the logo (and sub-logo) fade in over the background with the sonic brand, and everything fades
/// out once the brand has finished. A logo or background made of several pictures fades as one: every graphic
/// under it is faded.
/// </summary>
public sealed class SplashScreen : UIView
{
    public Image? logo;
    public Image? background;
    public Image? sublogo;
    public float fadingTime = 1f;

    /// <summary>The sound started during the fade-in; the hide waits for it.</summary>
    [NotCloned] private AudioSource? sonicBrand;
    [NotCloned] private AudioClip? sonicBrandClip;

    public AudioSource? SonicBrand => sonicBrand;

    public override void OnLoaded()
    {
        base.OnLoaded();
        Fade(logo, 0f, 0f);
        Fade(sublogo, 0f, 0f);
    }

    public override void PlayShowAnimation() => StartCoroutine(ShowRoutine());

    public override void PlayHideAnimation() => StartCoroutine(HideRoutine());

    private IEnumerator ShowRoutine()
    {
        isInMenuTransision = true;
        Fade(logo, 1f, fadingTime);
        Fade(sublogo, 1f, fadingTime);
        yield return new WaitForSeconds(0.1f);
        sonicBrand = SoundSystem.Instance?.Play(SoundType.SFX, (int)SoundIDs.SFX_SONIC_BRAND, false);
        sonicBrandClip = sonicBrand?.clip;
        yield return new WaitForSeconds(fadingTime - 0.1f);
        isInMenuTransision = false;
    }

    private IEnumerator HideRoutine()
    {
        isInMenuTransision = true;
        while (IsBrandPlaying()) yield return null;
        Fade(background, 0f, fadingTime);
        Fade(logo, 0f, fadingTime);
        Fade(sublogo, 0f, fadingTime);
        yield return new WaitForSeconds(fadingTime);
        isInMenuTransision = false;
    }

    // A pooled source that went on to play another sound no longer counts as the brand.
    private bool IsBrandPlaying() => sonicBrand != null && sonicBrand.isPlaying && ReferenceEquals(sonicBrand.clip, sonicBrandClip);

    /// <summary>The opacity every graphic of the picture is shown with (1 when none fades).</summary>
    public static float Opacity(Graphic? picture) => picture == null ? 1f : picture.canvasRendererColor.a;

    private static void Fade(Graphic? picture, float alpha, float seconds)
    {
        if (picture == null) return;
        foreach (var g in picture.GetComponentsInChildren<Graphic>(true))
            g.CrossFadeAlpha(alpha, seconds, false);
    }
}
