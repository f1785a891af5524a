/*
 * Turns a vertex and fragment source pair plus a list of defines into one GPU program, and
 * remembers where its uniforms live so values can be sent by location. Compile assembles and loads
 * the source, checks the result, looks up the fixed uniforms, keeps the catalog properties the
 * program really has, and finally ties samplers to texture units. The static setters write to
 * whichever program is enabled at the time, so the caller enables the right one first. Unload
 * deletes the GPU program and marks the object released.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kitchenette.Engine;

/// <summary>A material property bound to a uniform of one compiled program.</summary>
internal struct PropertyBinding
{
    public string Name;
    public ShaderPropertyKind Kind;
    public int Location;
    public Vector4 Default;
    /// <summary>
    /// Sent to the sampler once, in Compile, and only when Kind is Texture.
    /// </summary>
    public int Unit;
    public DefaultTexture DefaultTexture;
}

/// <summary>A compiled shader variant with the locations of the uniforms the renderer sets.</summary>
internal sealed unsafe class ShaderProgram
{
    public uint Id;
    public ShaderDefinition? Definition;
    /// <summary>
    /// Stored as given: the defines list alone shapes the compiled source, and nothing here checks
    /// that the two agree.
    /// </summary>
    public int Keywords;
    public bool Valid;
    /// <summary>Frame the program last drew or was readied in.</summary>
    public int LastUsed;
    /// <summary>Set once the program has been let go; whoever holds it compiles it anew.</summary>
    public bool Released;

    /// <summary>
    /// Locations start at -1 because 0 is a valid uniform location; the setters skip negatives, so
    /// a variant lacking a uniform needs no special case.
    /// </summary>
    public int ViewProj = -1, CameraPos = -1, Time = -1, Opaque = -1;
    public int LightDir = -1, LightColor = -1, AmbientSky = -1, AmbientGround = -1;
    public int ShadowMatrix = -1, ShadowParams = -1, ShadowDepth = -1, ShadowMap = -1, ReceiveShadows = -1, Rim = -1;
    public int CutEnabled = -1, DissolveEnabled = -1, CutPos = -1, CutWorldSpace = -1;
    public int InvViewProj = -1, SkyTop = -1, SkyHorizon = -1, SkyBottom = -1, Texel = -1, Scene = -1;
    public PropertyBinding[] Properties = [];

    // Per-pass state, so uniforms are only sent when they change.
    public int PassStamp = -1;
    public int LastMaterial = -1;
    public int LastMaterialVersion = -1;
    public float LastReceive = -1f;
    public float LastOpaque = -1f;

    public static ShaderProgram Compile(string vertexFile, string fragmentFile, IReadOnlyList<string> defines, ShaderDefinition? def, int keywords)
    {
        var vs = ShaderSource.Assemble(vertexFile, defines);
        var fs = ShaderSource.Assemble(fragmentFile, defines);
        var p = new ShaderProgram { Definition = def, Keywords = keywords };
        // The native copies only have to outlive the load call; the finally block frees them even
        // if it throws.
        var vsPtr = Marshal.StringToHGlobalAnsi(vs);
        var fsPtr = Marshal.StringToHGlobalAnsi(fs);
        try
        {
            p.Id = Rlgl.LoadShaderCode((sbyte*)vsPtr, (sbyte*)fsPtr);
        }
        finally
        {
            Marshal.FreeHGlobal(vsPtr);
            Marshal.FreeHGlobal(fsPtr);
        }
        // A nonzero id does not prove success, since rlgl can hand back its built-in default
        // shader when compiling or linking fails.
        p.Valid = p.Id != 0 && p.Id != Rlgl.GetShaderIdDefault();
        if (!p.Valid)
        {
            Debug.LogError($"Shader {fragmentFile} [{string.Join(' ', defines)}] failed to compile; its objects are not drawn.");
            // A failed compile still returns an object, with Valid false, every location at -1 and
            // no properties.
            return p;
        }
        p.ViewProj = p.Loc("uViewProj");
        p.CameraPos = p.Loc("uCameraPos");
        p.Time = p.Loc("uTime");
        p.Opaque = p.Loc("uOpaque");
        p.LightDir = p.Loc("uLightDir");
        p.LightColor = p.Loc("uLightColor");
        p.AmbientSky = p.Loc("uAmbientSky");
        p.AmbientGround = p.Loc("uAmbientGround");
        p.ShadowMatrix = p.Loc("uShadowMatrix");
        p.ShadowParams = p.Loc("uShadowParams");
        p.ShadowDepth = p.Loc("uShadowDepth");
        p.ShadowMap = p.Loc("uShadowMap");
        p.ReceiveShadows = p.Loc("uReceiveShadows");
        p.Rim = p.Loc("uRim");
        p.CutEnabled = p.Loc("uCutEnabled");
        p.DissolveEnabled = p.Loc("uDissolveEnabled");
        p.CutPos = p.Loc("_CutPos");
        p.CutWorldSpace = p.Loc("_CutWorldSpace");
        p.InvViewProj = p.Loc("uInvViewProj");
        p.SkyTop = p.Loc("uSkyTop");
        p.SkyHorizon = p.Loc("uSkyHorizon");
        p.SkyBottom = p.Loc("uSkyBottom");
        p.Texel = p.Loc("uTexel");
        p.Scene = p.Loc("uScene");

        var list = new List<PropertyBinding>();
        foreach (var prop in ShaderCatalog.Properties)
        {
            int loc = p.Loc(prop.Name);
            // GL reports -1 for a uniform that is absent or was optimised away, so Properties
            // holds only those this variant uses.
            if (loc < 0) continue;
            list.Add(new PropertyBinding
            {
                Name = prop.Name,
                Kind = prop.Kind,
                Location = loc,
                Default = prop.Default,
                Unit = prop.Unit,
                DefaultTexture = prop.Texture,
            });
        }
        p.Properties = list.ToArray();

        // Samplers keep fixed texture units.
        Rlgl.EnableShader(p.Id);
        // Sampler units are stored in the program itself, so setting them once while it is enabled
        // lasts for its lifetime.
        foreach (var b in p.Properties)
            if (b.Kind == ShaderPropertyKind.Texture) SetInt(b.Location, b.Unit);
        SetInt(p.ShadowMap, ShaderCatalog.ShadowMapUnit);
        SetInt(p.Scene, 0);
        Rlgl.DisableShader();
        return p;
    }

    /// <summary>
    /// Needs Id to be set already, as the lookup asks that linked program.
    /// </summary>
    private int Loc(string name)
    {
        var ptr = Marshal.StringToHGlobalAnsi(name);
        try
        {
            return Rlgl.GetLocationUniform(Id, (sbyte*)ptr);
        }
        finally
        {
            Marshal.FreeHGlobal(ptr);
        }
    }

    public static void SetInt(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public static void SetFloat(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public static void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void SetVec4(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void SetMatrix(int loc, in Matrix4x4 m)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, m);
    }

    public void Unload()
    {
        // Valid is tested before it is cleared, so a second call deletes nothing, and a failed
        // compile never deletes the shared default shader whose id it may hold.
        if (Valid) Rlgl.UnloadShaderProgram(Id);
        Valid = false;
        Released = true;
        Id = 0;
    }
}
