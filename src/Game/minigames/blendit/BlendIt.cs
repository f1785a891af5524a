/*
 * Runs a level as a small state machine stepped by UpdateGame. Awake wires up materials and
 * particle handles, the start routine then calls ResetLevel, and selectFruit loads one fruit's
 * length, colours and start height. While isResult is false, the touch phase picks Push, Release
 * or Rise, and Push compares the pivot's height over the blade with fruitLength to decide whether
 * the blade bites. Release, or a deep enough cut into the hand, raises isResult; UpdateResult then
 * takes over the frame until it hands over the next fruit, wins or loses.
 */
using System.Collections;
using System.Numerics;
using Kitchenette;
using Kitchenette.Engine;

namespace BlendIt;

/// <summary>
/// Press-and-hold blending: while a finger is down the robot hand pushes its fruit onto the spinning blade, the
/// part below the blade turns into a juice layer, and letting go with at most a small remnant completes the
/// fruit. Pushing on into the hand loses the level. Heights are local y in the level object's space; a fruit's
/// pivot is its top and it reaches down by its remaining length.
/// </summary>
public class BlendIt : Level
{
    public const float SuccessRange = 0.3f;

    public BlendFruit[] Fruits = [];
    public Vector3 BladePosition;
    public BlendJuiceGlass? Glass;
    public float MoveUpSpeed = 2f;
    public float MoveDownSpeed = 2f;
    public float CutSpeed = 0.5f;
    public float CutRobotHandSpeed = 0.15f;
    public float CutRobotFailRange = 0.5f;
    public float BlendFXRate = 1f;
    public float BlendFXDownRate = 0.3f;
    public Vector2 FxJuiceNoiseStrength = new(0.25f, 0.85f);
    public float StartPositionOffsetY = 2f;
    public float MaxPositionYWhenCutted = 10f;
    public ParticleSystem? ParticleFruitBlend;
    public ParticleSystem? ParticleFruitJuice1;
    public ParticleSystem? ParticleFruitJuice2;
    public RobotHand? Hand;
    public float OilIncreaseSpeed = 0.5f;
    public float HandOutOfScreenY;
    public float HandOutOfScreenSpeed = 6f;
    public float HapticDelay = 0.1f;
    public float RotateSpeed;

    /// <summary>
    /// While this is true UpdateResult stays in the result phase, however long that takes. Release
    /// raises it when another fruit follows, and UpdateResult only reads it, so it has to be
    /// cleared once the hand's grab is over or play does not resume.
    /// </summary>
    public bool IsWaitForHandGrabFruit;

    // Materials address their shader properties by name; these are the juice shader's.
    private const string juiceNoiseStrengthId = "_NoiseStrength";
    private const string oilStrengthId = "_OilStrength";
    /// <summary>
    /// Length left below the pivot. It turns negative once the blade has passed the pivot, so its
    /// sign separates cutting fruit from cutting the hand.
    /// </summary>
    private float fruitLength;
    private float fruitBasePosY;
    private bool isCut;
    private bool isResult;
    private bool isResultWin;
    private float resultTimeCounter;
    private bool isLevelCompleted;
    private bool isCutRobotHand;
    private int fruitIndex = -1;
    /// <summary>
    /// Start position of the upcoming fruit, saved in Release before that fruit is reparented to
    /// the hand and written back when the result phase ends.
    /// </summary>
    private Vector3 fruitBasePos;
    private float blendingFx;
    private float targetHandPosNextFruit;
    private float oilStrength;
    private float hapticDelayCounter;
    private float delaySound;
    private float delaySoundAmount = 0.228f;
    private float rotateRampUp;
    private BlendFruit? oldFruit;
    [NotCloned] private AudioSource? audioSrc;
    [NotCloned] private BlinkingColorToCut? blinkColor;
    [NotCloned] private ParticleMainModule? blendMain, juice1Main, juice2Main;
    // Whether the hand has been sent to fetch the next fruit in the current result phase.
    private bool grabRequested;

    // ---- state the game view, tests and the autoplayer read ----

    public float FruitLength => fruitLength;
    public float FruitBasePosY => fruitBasePosY;
    public int FruitIndex => fruitIndex;
    public bool IsCut => isCut;
    public bool IsResult => isResult;
    public bool IsResultWin => isResultWin;
    public bool IsLevelCompleted => isLevelCompleted;
    public bool IsCutRobotHand => isCutRobotHand;
    public float BlendingFx => blendingFx;
    public float OilStrength => oilStrength;
    public float TargetHandPosNextFruit => targetHandPosNextFruit;
    public bool IsBlenderPlaying => audioSrc != null;
    public BlinkingColorToCut? BlinkColor => blinkColor;
    public BlendFruit? CurrentFruit => fruitIndex >= 0 && fruitIndex < Fruits.Length ? Fruits[fruitIndex] : null;
    public Material? JuiceMat => Glass != null ? Glass.JuiceMat : null;

    /// <summary>The largest remnant that still completes the current fruit.</summary>
    public float CurrentSuccessRange
    {
        get
        {
            // A custom range can widen the tolerance but not narrow it: 0.1 still gives 0.3, while
            // 0.5 gives 0.5.
            var f = CurrentFruit;
            return f != null ? MathF.Max(SuccessRange, f.CustomSuccessRange) : SuccessRange;
        }
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        base.Awake();
        blinkColor = new BlinkingColorToCut();
        var mats = new Material?[Fruits.Length];
        for (int i = 0; i < Fruits.Length; i++) mats[i] = Fruits[i] != null ? Fruits[i].FruitMat : null;
        blinkColor.BlinkingMats = mats;

        blendMain = ParticleFruitBlend?.main;
        juice1Main = ParticleFruitJuice1?.main;
        juice2Main = ParticleFruitJuice2?.main;
        rotateRampUp = 0f;

        var juice = JuiceMat;
        // Each fruit owns the juice colour slot of its index, counted from 1 in the shader, so
        // fruit 0 sets "_JuiceColor1". Glass.Fill is later called with the same index, so the
        // order of Fruits ties layers to colours.
        if (juice != null)
            for (int i = 0; i < Fruits.Length; i++)
                juice.SetColor(JuiceColorProperty(i), Fruits[i].ParticleColor);
        // With -1 CurrentFruit is null, so UpdateGame skips touch handling until BeginGame or
        // selectFruit sets a real index.
        fruitIndex = -1;
    }

    private static string JuiceColorProperty(int index) => index switch
    {
        0 => "_JuiceColor1",
        1 => "_JuiceColor2",
        2 => "_JuiceColor3",
        _ => "_JuiceColor" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    protected override IEnumerator? StartRoutine() => Starting();

    private IEnumerator Starting()
    {
        yield return BaseStartRoutine();
        ResetLevel();
    }

    public override void BeginGame(bool isRefresh)
    {
        base.BeginGame(isRefresh);
        fruitIndex = 0;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The blender ambience is stopped here as well, because a level destroyed in the middle of
        // a cut gets no further frame in which to stop it.
        if (audioSrc != null)
        {
            StopSound(audioSrc);
            audioSrc = null;
        }
    }

    /// <summary>
    /// Hides every fruit first, since selectFruit then shows just the one it loads. The glass is
    /// emptied and the oil and hand cut are zeroed before that, so a restarted level carries no
    /// trace of an earlier failure.
    /// </summary>
    public void ResetLevel()
    {
        foreach (var f in Fruits) f.gameObject.SetActive(false);

        JuiceMat?.SetFloat(oilStrengthId, 0f);
        isCutRobotHand = false;
        oilStrength = 0f;
        Hand?.CutTo(0f);

        IsWaitForHandGrabFruit = false;
        isLevelCompleted = false;
        fruitIndex = 0;
        resultTimeCounter = 0f;
        if (Glass != null)
        {
            Glass.Reset();
            Glass.Fill(0, 0f);
        }

        if (Fruits.Length > 0) selectFruit(0);
        isResult = false;
    }

    // ---- fruit selection ----

    public float getFruitBasePosY(int index) => BladePosition.Y + StartPositionOffsetY + Fruits[index].Length;

    public void selectFruit(int index)
    {
        isCutRobotHand = false;
        // The bar shows the share of fruits already finished: with three fruits, selecting index 1
        // gives 1/3. The last step to 1 is made in UpdateResult on the win, as no index reaches
        // it.
        FillBar(Fruits.Length > 0 ? index / (float)Fruits.Length : 0f);
        blendingFx = 0f;
        fruitIndex = index;
        fruitBasePosY = getFruitBasePosY(index);

        var fruit = Fruits[index];
        fruit.gameObject.SetActive(true);
        fruitLength = fruit.Length;
        fruit.CutTo(fruit.Length);
        var p = fruit.transform.localPosition;
        fruit.transform.localPosition = new Vector3(p.X, fruitBasePosY, p.Z);

        var c = fruit.ParticleColor;
        if (blendMain != null)
        {
            // Only the alpha of the gradient's low end is kept; its colour is replaced. This also
            // undoes the grey that Push sets when the hand is cut.
            var low = blendMain.startColor.colorMin;
            blendMain.startColor = new MinMaxGradient(new Color(c.r, c.g, c.b, low.a), c);
        }
        if (juice1Main != null) juice1Main.startColor = new MinMaxGradient(c, c);
        if (juice2Main != null) juice2Main.startColor = new MinMaxGradient(c, c);

        Hand?.ApplyGrab(fruit);
    }

    // ---- frame step ----

    public override void UpdateGame(float dt)
    {
        base.UpdateGame(dt);
        blinkColor?.Update();

        // The counter stops falling once it is below zero, which leaves it ready for the next
        // bite.
        if (hapticDelayCounter >= 0f) hapticDelayCounter -= dt;
        if (delaySound > 0f) delaySound -= dt;

        if (isCut)
        {
            // Starts the ambience once per cut: the field stays set while the blade bites, and
            // StopBlender nulls it so that the next cut starts a new one.
            audioSrc ??= PlayAmbience(ExSoundIDs.BLENDER);
            blendingFx += BlendFXRate * dt;
        }
        else
        {
            StopBlender();
            blendingFx -= BlendFXDownRate * dt;
        }
        // The clamp keeps the effect level in 0..1. At the default rates it builds up in 1 second
        // of cutting and fades in about 3.3 seconds.
        blendingFx = Mathf.Clamp01(blendingFx);
        updateFX(blendingFx);

        // Returning here keeps touches from moving the fruit while a result plays out.
        if (isResult)
        {
            UpdateResult(dt);
            return;
        }

        var fruit = CurrentFruit;
        if (fruit == null || Hand == null) return;
        var touch = Helper.GetTouch();
        var pos = fruit.transform.localPosition;
        float x = pos.X, y = pos.Y, z = pos.Z;

        switch (touch.phase)
        {
            case TouchPhase.Began:
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                Push(fruit, touch, x, y, z, dt);
                break;
            case TouchPhase.Ended:
                Release(fruit);
                break;
            default:
                Rise(fruit, x, y, z, dt);
                break;
        }
    }

    private void Push(BlendFruit fruit, Touch touch, float x, float y, float z, float dt)
    {
        if (Helper.IsTouchAtTop(touch.position)) return;

        // isCut still holds the previous frame's answer here, so the frame of first contact moves
        // at MoveDownSpeed and the slower CutSpeed applies from the next one.
        float speed = fruitLength < 0f ? CutRobotHandSpeed : isCut ? CutSpeed : MoveDownSpeed;

        if (fruitLength > 0f && RotateSpeed != 0f)
        {
            rotateRampUp = MathF.Min(rotateRampUp + dt, 1f);
            // The cubic ramp makes the spin start gently: after half a second of pushing it turns
            // at 0.125 of RotateSpeed, and at full speed after one second. Hand and fruit get the
            // same step so that they turn together.
            float step = rotateRampUp * rotateRampUp * rotateRampUp * RotateSpeed * dt;
            AddYaw(Hand!.RotateTrans, step);
            AddYaw(fruit.transform, step);
        }

        y -= speed * dt;
        PlaceFruitAndHand(fruit, x, y, z);

        // h is the pivot's height over the blade, and the fruit's tip hangs fruitLength below the
        // pivot. With 2 left, h = 2.5 leaves a gap of 0.5 and nothing is cut; h = 1.9 means the
        // blade has taken 0.1, and 1.9 becomes the new length.
        float h = y - BladePosition.Y;
        if (h >= fruitLength)
        {
            isCut = false;
            StopBlender();
            return;
        }

        if (hapticDelayCounter <= 0f)
        {
            // Cutting the hand buzzes twice as often as cutting fruit, every 0.05 seconds instead
            // of 0.1 at the default delay.
            if (isCutRobotHand)
            {
                hapticDelayCounter = HapticDelay * 0.5f;
                Haptic(UIFeedbackType.Error);
            }
            else
            {
                hapticDelayCounter = HapticDelay;
                Haptic(UIFeedbackType.Soft);
            }
        }
        if (isCutRobotHand && delaySound <= 0f)
        {
            delaySound = delaySoundAmount;
            PlayRandomSFX(ExSoundIDs.SFX_IMPACT_HARD_1, ExSoundIDs.SFX_IMPACT_HARD_3);
        }

        isCut = true;
        emitParticle();
        fruit.Shake();
        fruitLength = h;
        fruit.CutTo(h);
        // The layer grows with the share blended: a fruit of length 3 with 0.6 left fills 0.8. The
        // clamp holds it at 1 once the length is negative.
        Glass?.Fill(fruitIndex, Mathf.Clamp01(1f - fruitLength / fruit.Length));

        if (fruitLength < 0f)
        {
            Hand!.Shake();
            // The particles turn grey once, on the first frame in the hand, so this test has to
            // come before the flag is set below.
            if (!isCutRobotHand)
            {
                var grey = new MinMaxGradient(Color.gray, Color.gray);
                if (blendMain != null) blendMain.startColor = grey;
                if (juice1Main != null) juice1Main.startColor = grey;
                if (juice2Main != null) juice2Main.startColor = grey;
            }
            isCutRobotHand = true;
            oilStrength += dt * OilIncreaseSpeed;
            JuiceMat?.SetFloat(oilStrengthId, oilStrength);
            // Reaching this depth ends the level while the finger is still down. A shallower cut
            // into the hand becomes a failure on release.
            if (fruitLength <= -CutRobotFailRange)
            {
                isCutRobotHand = false;
                Hand.StopShake();
                isResult = true;
                isResultWin = false;
            }
            else
            {
                // The hand's root sits OffsetGrabY above the fruit's pivot, so that offset is
                // taken off to get the depth from the root. At length -0.4 with an offset of 0.3,
                // the blade is 0.1 above the root.
                Hand.CutTo(MathF.Abs(fruitLength) - fruit.OffsetGrabY);
            }
        }
    }

    private void Release(BlendFruit fruit)
    {
        isCut = false;
        rotateRampUp = 0f;
        fruit.StopShake();
        Hand!.StopShake();

        // Failure is checked first, and the blade in the hand at all is one: the juice has gone grey with oil,
        // so letting go then must not be praised as a finished fruit (only a deeper cut ends it while held).
        if (isCutRobotHand || fruitLength < 0f)
        {
            isResultWin = false;
            isCutRobotHand = false;
            isResult = true;
            return;
        }
        // Too much fruit is left, so no result is raised: the hand rises on the following frames
        // and the player can push the same fruit down again.
        if (fruitLength > MathF.Max(SuccessRange, fruit.CustomSuccessRange)) return;

        isResult = isResultWin = true;
        grabRequested = false;
        oldFruit = fruit;
        fruit.transform.SetParent(Hand.FruitPos, true);
        if (fruitIndex + 1 < Fruits.Length)
        {
            // Selecting the next fruit now moves fruitIndex, fruitLength and the bar on at once,
            // though the hand still holds the old fruit. From here on, oldFruit is the reference
            // to the finished one.
            selectFruit(fruitIndex + 1);
            var next = Fruits[fruitIndex];
            // The position must be read between selectFruit, which sets the start height, and the
            // reparenting, which changes what local position means.
            fruitBasePos = next.transform.localPosition;
            next.transform.SetParent(Hand.FruitPos, true);
            next.transform.localPosition = Vector3.Zero;
            next.gameObject.SetActive(false);
            // selectFruit has just applied the next fruit's grab, so the old fruit's is put back
            // for the way up.
            Hand.ApplyGrab(oldFruit);
            targetHandPosNextFruit = getFruitBasePosY(fruitIndex);
            IsWaitForHandGrabFruit = true;
        }
        else
        {
            IsWaitForHandGrabFruit = false;
            isLevelCompleted = true;
            targetHandPosNextFruit = HandOutOfScreenY;
        }
    }

    private void Rise(BlendFruit fruit, float x, float y, float z, float dt)
    {
        rotateRampUp = 0f;
        fruit.StopShake();
        Hand!.StopShake();
        // Two ceilings apply: the start height, and a tip no more than MaxPositionYWhenCutted
        // above the blade. With the blade at 0, a fruit of length 3 cut to 1 stops at min(11, 5) =
        // 5.
        y = MathF.Min(MathF.Min(BladePosition.Y + MaxPositionYWhenCutted + fruitLength, fruitBasePosY), y + MoveUpSpeed * dt);
        isCut = false;
        PlaceFruitAndHand(fruit, x, y, z);
    }

    private void UpdateResult(float dt)
    {
        StopBlender();

        // Only a finished fruit sends the hand up: after a failure the target is left over from the previous
        // fruit, and the hand has nothing to fetch.
        if (isResultWin && Hand != null && Hand.RootTrans != null)
        {
            var root = Hand.RootTrans;
            var rp = root.localPosition;
            if (rp.Y < targetHandPosNextFruit)
            {
                rp.Y = MathF.Min(rp.Y + HandOutOfScreenSpeed * dt, targetHandPosNextFruit);
                root.localPosition = rp;
            }
            // A hand that starts at or above its target (a short next fruit under a long grab offset) fetches at once.
            if (rp.Y >= targetHandPosNextFruit && !grabRequested)
            {
                grabRequested = true;
                // On the last fruit fruitIndex has not advanced, so both arguments are the same
                // fruit.
                Hand.PlayAnim(this, Fruits[fruitIndex], oldFruit);
            }
        }

        resultTimeCounter += dt;
        // The phase lasts at least one second, and longer if the grab is still running. A failure
        // waits for the second alone.
        if (resultTimeCounter < 1f || IsWaitForHandGrabFruit) return;
        resultTimeCounter = 0f;
        isResult = false;

        if (isResultWin && !isLevelCompleted)
        {
            isResultWin = false;
            var fruit = Fruits[fruitIndex];
            // Takes the fruit back from the hand into the level's space, where Push and Rise work.
            // The hand is set to match, and both rotations are cleared so that the last fruit's
            // spin is not carried over.
            fruit.transform.SetParent(transform, true);
            fruit.transform.localPosition = fruitBasePos;
            if (Hand != null)
            {
                if (Hand.RootTrans != null)
                    Hand.RootTrans.localPosition = fruitBasePos + new Vector3(0f, fruit.OffsetGrabY, 0f);
                if (Hand.RotateTrans != null) Hand.RotateTrans.localRotation = Quaternion.Identity;
            }
            fruit.transform.localRotation = Quaternion.Identity;
            rotateRampUp = 0f;
        }
        else if (isResultWin)
        {
            // Disabled before the win is reported, so the finished level is not stepped again.
            enabled = false;
            FillBar(1f);
            SetWin();
        }
        else
        {
            SetLose();
        }
    }

    /// <summary>
    /// Moves fruit and hand as one; the hand's root is kept OffsetGrabY above the pivot, which the
    /// hand's cut depth in Push relies on.
    /// </summary>
    private void PlaceFruitAndHand(BlendFruit fruit, float x, float y, float z)
    {
        fruit.transform.localPosition = new Vector3(x, y, z);
        if (Hand?.RootTrans != null) Hand.RootTrans.localPosition = new Vector3(x, y + fruit.OffsetGrabY, z);
    }

    private static void AddYaw(Transform? t, float degrees)
    {
        if (t == null) return;
        var e = t.localEulerAngles;
        t.localRotation = Quat.Euler(e.X, e.Y + degrees, e.Z);
    }

    private void StopBlender()
    {
        if (audioSrc == null) return;
        StopSound(audioSrc);
        audioSrc = null;
    }

    public void emitParticle()
    {
        // Rounding up gives at least one particle per system in any frame with time in it: 1 at 60
        // frames a second, 2 at 10.
        int n = Mathf.CeilToInt(Time.deltaTime * 20f);
        ParticleFruitBlend?.Emit(n);
        ParticleFruitJuice1?.Emit(n);
        ParticleFruitJuice2?.Emit(n);
    }

    public void updateFX(float percent)
        => JuiceMat?.SetFloat(juiceNoiseStrengthId, Mathf.Lerp(FxJuiceNoiseStrength.X, FxJuiceNoiseStrength.Y, percent));
}
