/*
 * Tracks how much of three fruits is in the glass and shows it as a rising, layered juice body.
 * Fill is the working path: it stores one fruit's amount, reads the weighted sum from Level, then
 * scales the body and sends the fill level and layer boundaries to the juice material. Reset
 * clears the stored amounts but leaves the visuals as they were until the next Fill.
 */
using System.Numerics;
using Kitchenette.Engine;

namespace BlendIt;

/// <summary>The glass beside the blender: a juice body that rises in up to three coloured layers.</summary>
public class BlendJuiceGlass : Behaviour
{
    public Transform? JuiceTrans;
    public MeshRenderer? juiceMRenderer;
    public float JuiceFromScale;
    public float JuiceMaxScale = 1f;
    public float MeshMaxY = 0.22f;
    public float Fruit1Scale = 0.33f;
    public float Fruit2Scale = 0.66f;
    public float Fruit3Scale;

    private float fruit1Amount, fruit2Amount, fruit3Amount;
    [NotCloned] private Material? juiceMat;
    // Materials address their shader properties by name; these are the juice shader's.
    private const string colorPosIndex = "_JuicePosition";
    private const string waterLevelPercentId = "_WaterLevelPercent";

    /// <summary>
    /// Fetched on first use and then kept; while no renderer is set it stays null and the lookup is
    /// repeated.
    /// </summary>
    public Material? JuiceMat => juiceMat ??= juiceMRenderer != null ? juiceMRenderer.material : null;

    public float Fruit1Amount => fruit1Amount;
    public float Fruit2Amount => fruit2Amount;
    public float Fruit3Amount => fruit3Amount;

    /// <summary>How full the glass is (0..1 of the juice body's range).</summary>
    public float Level => fruit2Amount * Fruit2Scale + fruit1Amount * Fruit1Scale + fruit3Amount * Fruit3Scale;

    public void Fill(int fruitIndex, float percent)
    {
        switch (fruitIndex)
        {
            case 0: fruit1Amount = percent; break;
            case 1: fruit2Amount = percent; break;
            default: fruit3Amount = percent; break;
        }

        float level = Level;
        var mat = JuiceMat;
        mat?.SetFloat(waterLevelPercentId, level);
        if (JuiceTrans != null)
        {
            var s = JuiceTrans.localScale;
            JuiceTrans.localScale = new Vector3(s.X, Mathf.Lerp(JuiceFromScale, JuiceMaxScale, level), s.Z);
        }

        float b1 = 0.001f, b2 = 0.001f, b3 = 0.001f;
        if (fruit1Amount > 0f || fruit2Amount > 0f)
        {
            float a1 = fruit1Amount * Fruit1Scale, a2 = fruit2Amount * Fruit2Scale, a3 = fruit3Amount * Fruit3Scale;
            float sum = a1 + a2 + a3;
            if (sum > 0f)
            {
                // Boundaries are running totals, so the last one equals MeshMaxY. With amounts 1,
                // 0.5 and 0 and the default scales, both shares are 0.33 and the boundaries are
                // 0.11, 0.22 and 0.22.
                b1 = MeshMaxY * a1 / sum;
                b2 = b1 + MeshMaxY * a2 / sum;
                b3 = b2 + MeshMaxY * a3 / sum;
            }
        }
        mat?.SetVector(colorPosIndex, new Vector4(0f, b1, b2, b3));

        // Visibility follows the percent passed in this call, not the combined level.
        JuiceTrans?.gameObject.SetActive(percent != 0f);
    }

    public void Reset()
    {
        fruit1Amount = 0f;
        fruit2Amount = 0f;
        fruit3Amount = 0f;
    }
}
