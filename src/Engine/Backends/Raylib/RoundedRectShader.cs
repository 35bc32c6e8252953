using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace PemiLumo.Engine;

/// <summary>
/// Draws rectangles and pictures with rounded corners whose edges are smoothed by the shader (a signed
/// distance to the rounded rect), so panels and buttons look soft without multisampling.
/// </summary>
internal sealed unsafe class RoundedRectShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvRect;
        uniform vec2 size;
        uniform float radius;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec2 local = (fragTexCoord - uvRect.xy) / (uvRect.zw - uvRect.xy) * size;
            vec2 q = abs(local - size * 0.5) - (size * 0.5 - vec2(radius));
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            finalColor = texel * colDiffuse * fragColor;
            finalColor.a *= clamp(0.5 - d, 0.0, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _uvRect, _size, _radius;
    private readonly Raylib_cs.Texture2D _white;

    public RoundedRectShader()
    {
        var bytes = Encoding.ASCII.GetBytes(Fragment + "\0");
        fixed (byte* fs = bytes) _shader = RL.LoadShaderFromMemory(null, (sbyte*)fs);
        IsValid = RL.IsShaderValid(_shader);
        _uvRect = RL.GetShaderLocation(_shader, "uvRect");
        _size = RL.GetShaderLocation(_shader, "size");
        _radius = RL.GetShaderLocation(_shader, "radius");
        var img = RL.GenImageColor(1, 1, new Raylib_cs.Color(255, 255, 255, 255));
        _white = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
    }

    /// <summary>False when the GL driver refused the shader; callers then draw plain rounded rects.</summary>
    public bool IsValid { get; }

    /// <summary>A solid rounded rect.</summary>
    public void Draw(Rect bounds, float radius, float rotation, Raylib_cs.Color color) =>
        Draw(_white, new Rectangle(0, 0, 1, 1), bounds, radius, rotation, color);

    /// <summary>A texture region drawn into a rounded rect.</summary>
    public void Draw(Raylib_cs.Texture2D texture, Rectangle source, Rect bounds, float radius, float rotation, Raylib_cs.Color color)
    {
        // Uniforms hold for a whole batch: each rounded rect is its own batch.
        RL.BeginShaderMode(_shader);
        var uv = new Vector4(source.X / texture.Width, source.Y / texture.Height,
            (source.X + source.Width) / texture.Width, (source.Y + source.Height) / texture.Height);
        RL.SetShaderValue(_shader, _uvRect, uv, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_shader, _size, new Vector2(bounds.Width, bounds.Height), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_shader, _radius, Math.Min(radius, Math.Min(bounds.Width, bounds.Height) / 2), ShaderUniformDataType.Float);
        var dest = new Rectangle(bounds.X + bounds.Width / 2, bounds.Y + bounds.Height / 2, bounds.Width, bounds.Height);
        RL.DrawTexturePro(texture, source, dest, new Vector2(bounds.Width / 2, bounds.Height / 2), -rotation, color);
        RL.EndShaderMode();
    }

    public void Dispose()
    {
        RL.UnloadShader(_shader);
        RL.UnloadTexture(_white);
    }
}
