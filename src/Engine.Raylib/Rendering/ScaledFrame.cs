using System.Numerics;
using Raylib_cs;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// On the CPU particle path, a window with more pixels than the particles are drawn at gets its 3D
/// scene (meshes, sky) drawn at the particles' size into a render target, which is then stretched
/// to the window bilinearly (a kept still scene is stretched as it is composed, see <see cref="StillScene"/>); the UI is drawn over it at the
/// window's own size, sharp. Software OpenGL shades every pixel on the CPU, so the scene then costs
/// near what it costs at 1280 x 720, and the particle image goes up at the size it was drawn at.
/// </summary>
internal sealed class ScaledFrame : IDisposable
{
    private readonly Shader _copy = Raylib_cs.Raylib.LoadShaderFromMemory(null, ShaderSources.CopyFragment);
    private RenderTexture2D _target;
    private bool _hasTarget;

    /// <summary>Makes a target of <paramref name="width"/> x <paramref name="height"/> the one drawn into until <see cref="End"/>.</summary>
    public void Begin(int width, int height)
    {
        if (!_hasTarget || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Free();
            _target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            Raylib_cs.Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            _hasTarget = true;
        }
        Raylib_cs.Raylib.BeginTextureMode(_target);
    }

    /// <summary>Covers the window (<paramref name="width"/> x <paramref name="height"/>, in screen units) with what was drawn since <see cref="Begin"/>.</summary>
    public void End(int width, int height)
    {
        Raylib_cs.Raylib.EndTextureMode();
        // The scene covers every pixel: written over the screen without blending, nothing under it needs clearing or reading.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var texture = _target.Texture;
        Raylib_cs.Raylib.BeginShaderMode(_copy);
        // A render target's rows run bottom up: read upside down, it lands the right way up.
        Raylib_cs.Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(0, 0, width, height),
            Vector2.Zero, 0f, Color.White);
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    private void Free()
    {
        if (_hasTarget) Raylib_cs.Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }

    public void Dispose()
    {
        Free();
        Raylib_cs.Raylib.UnloadShader(_copy);
    }
}
