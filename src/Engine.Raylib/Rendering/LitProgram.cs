using System.Numerics;
using Fireworks.Engine.Rendering;
using Raylib_cs;
using EngineColor = Fireworks.Engine.Rendering.Color;
using RlMaterial = Raylib_cs.Material;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>One build of the lit shader (see <see cref="ShaderSources"/>), its material and the places of its uniforms.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly Shader _shader;
    private RlMaterial _material;
    private readonly int _tint, _emission, _unlit, _texOffset, _texScale;
    private readonly int _ambient, _keyKind, _keyColor, _keyDir, _keyPos, _keyCone, _keyRange;
    private readonly int _flashPos, _flashColor, _flashCount, _viewPos, _fogColor, _fogDensity;
    private readonly int _moonDir, _moonLight, _reflection, _mirrorOnly, _frameToImage;

    /// <param name="instanced">Drawn instanced, each copy placed by its model matrix; otherwise drawn once, in place.</param>
    public LitProgram(string vertex, string fragment, bool instanced)
    {
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertex, fragment);
        // raylib's instanced draw feeds each instance's model matrix to the attribute at this location
        // (and a plain draw sets no model matrix where there is none).
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced ? Raylib_cs.Raylib.GetShaderLocationAttrib(_shader, "instanceTransform") : -1;
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(_shader, name);
        _tint = Loc("tint"); _emission = Loc("emission"); _unlit = Loc("unlit");
        _texOffset = Loc("texOffset"); _texScale = Loc("texScale");
        _ambient = Loc("ambient"); _keyKind = Loc("keyKind"); _keyColor = Loc("keyColor"); _keyDir = Loc("keyDir");
        _keyPos = Loc("keyPos"); _keyCone = Loc("keyCone"); _keyRange = Loc("keyRange");
        _flashPos = Loc("flashPos"); _flashColor = Loc("flashColor"); _flashCount = Loc("flashCount");
        _viewPos = Loc("viewPos"); _fogColor = Loc("fogColor"); _fogDensity = Loc("fogDensity");
        _moonDir = Loc("moonDir"); _moonLight = Loc("moonLight");
        // Only the mirroring build has these (-1 otherwise, which raylib ignores).
        _reflection = Loc("reflection"); _mirrorOnly = Loc("mirrorOnly"); _frameToImage = Loc("frameToImage");
        _shader.Locs[(int)ShaderLocationIndex.MapHeight] = Loc("sceneDepth");
        _shader.Locs[(int)ShaderLocationIndex.MapEmission] = Loc("particles");
    }

    public RlMaterial Material => _material;

    /// <summary>The frame's lights, the eye, and the particle image laid over each pixel.</summary>
    public void SetLights(SceneLighting light, Vector3 cameraPosition, Texture2D particles)
    {
        _material.Maps[(int)MaterialMapIndex.Emission].Texture = particles;
        SetVec3(_ambient, light.Ambient);
        int kind = !light.HasKey ? 0 : light.KeyKind switch { LightKind.Directional => 1, LightKind.Spot => 2, _ => 3 };
        Raylib_cs.Raylib.SetShaderValue(_shader, _keyKind, kind, ShaderUniformDataType.Int);
        SetVec3(_keyColor, light.KeyColor);
        SetVec3(_keyDir, light.KeyDirection);
        SetVec3(_keyPos, light.KeyPosition);
        Raylib_cs.Raylib.SetShaderValue(_shader, _keyCone, light.KeyCone, ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(_shader, _keyRange, light.KeyRange, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValueV(_shader, _flashPos, light.FlashPositions, ShaderUniformDataType.Vec4, ShaderSources.MaxFlashes);
        Raylib_cs.Raylib.SetShaderValueV(_shader, _flashColor, light.FlashColors, ShaderUniformDataType.Vec3, ShaderSources.MaxFlashes);
        Raylib_cs.Raylib.SetShaderValue(_shader, _flashCount, light.FlashCount, ShaderUniformDataType.Int);
        SetVec3(_viewPos, Handedness.ToRaylib(cameraPosition));
        SetVec3(_fogColor, light.Horizon);
        Raylib_cs.Raylib.SetShaderValue(_shader, _fogDensity, light.FogDensity, ShaderUniformDataType.Float);
        SetVec3(_moonDir, light.MoonDirection);
        SetVec3(_moonLight, light.MoonLight);
    }

    /// <summary>The mirroring build draws the whole surface, into a frame of the particle image's size.</summary>
    public void SetWhole()
    {
        // The kept depth is not read then, and it may be the very target drawn into: OpenGL leaves reading a texture while drawing into it undefined.
        _material.Maps[(int)MaterialMapIndex.Height].Texture = default;
        Raylib_cs.Raylib.SetShaderValue(_shader, _mirrorOnly, 0f, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(_shader, _frameToImage, Vector2.One, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// The mirroring build draws only where a kept picture of the scene, whose depth is
    /// <paramref name="keptDepth"/>, shows its surface, over that picture, into a frame whose pixels
    /// are <paramref name="frameToImage"/> of the picture's (and the particle image's).
    /// </summary>
    public void SetMirrorOnly(Texture2D keptDepth, Vector2 frameToImage)
    {
        Raylib_cs.Raylib.SetShaderValue(_shader, _mirrorOnly, 1f, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(_shader, _frameToImage, frameToImage, ShaderUniformDataType.Vec2);
        _material.Maps[(int)MaterialMapIndex.Height].Texture = keptDepth;
    }

    /// <summary>A material's values, as one draw of its parts reads them.</summary>
    public void SetSurface(EngineColor color, EngineColor emission, bool unlit, Vector2 textureOffset, Vector2 textureScale, float reflection, Texture2D texture)
    {
        SetVec4(_tint, new Vector4(color.R, color.G, color.B, color.A));
        SetVec3(_emission, new Vector3(emission.R, emission.G, emission.B));
        Raylib_cs.Raylib.SetShaderValue(_shader, _unlit, unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(_shader, _reflection, reflection, ShaderUniformDataType.Float);
        // Texture coordinates count v from the top of an image; engine offsets and tiling count from its
        // bottom, so a tiled v maps to 1 - (tiling (1 - v) + offset).
        Raylib_cs.Raylib.SetShaderValue(_shader, _texOffset, new Vector2(textureOffset.X, 1f - textureScale.Y - textureOffset.Y), ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(_shader, _texScale, textureScale, ShaderUniformDataType.Vec2);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    private void SetVec3(int loc, Vector3 v) => Raylib_cs.Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    private void SetVec4(int loc, Vector4 v) => Raylib_cs.Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec4);

    public void Dispose() => Raylib_cs.Raylib.UnloadShader(_shader);
}
