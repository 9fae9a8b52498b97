/*
 * Compiles one GLSL program and feeds it the values of each draw. The constructor looks up the
 * uniform locations once; Set writes a DrawEffect through them and ends by binding the mask, and
 * BindMask repeats that last step alone. The vertex stage passes the canvas position on, and the
 * fragment stage maps it through two matrix rows to find the mask's texel. The object owns the GPU
 * program, so it must be made and disposed while the OpenGL context is live.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

namespace Lumora.Engine.Raylib;

/// <summary>
/// The colour-effect shader: saturation, brightness, flash toward white and an optional mask looked
/// up at each fragment's canvas position. Colours are premultiplied throughout, as in every draw.
/// </summary>
internal sealed class EffectShader : IDisposable
{
    /// <summary>
    /// The names vertexPosition, vertexTexCoord, vertexColor and mvp, like texture0 and colDiffuse
    /// in the fragment stage, are raylib's defaults, which it connects by name; a renamed one would
    /// no longer be filled in.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragCanvas;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // Vertices are submitted in canvas pixels; the projection alone maps them to the target.
            fragCanvas = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// White at a given alpha is vec3(c.a) in premultiplied colour, so flash leaves alpha alone:
    /// (0.5, 0, 0, 0.5) with flash 1 becomes (0.5, 0.5, 0.5, 0.5). The mask scales all four
    /// channels for the same reason. Outside the mask's unit square a is 0, which hides the
    /// fragment, or shows it when inverted. The 0.001 floor keeps the two smoothstep edges apart
    /// where a is flat.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragCanvas;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D maskTex;
        uniform float flash;
        uniform float saturation;
        uniform float brightness;
        uniform int useMask;
        uniform int maskInverted;
        uniform vec3 maskRow0;
        uniform vec3 maskRow1;
        uniform vec4 maskRect;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            c.rgb = mix(vec3(grey), c.rgb, saturation);
            c.rgb *= brightness;
            c.rgb = mix(c.rgb, vec3(c.a), clamp(flash, 0.0, 1.0));
            if (useMask == 1)
            {
                vec3 p = vec3(fragCanvas, 1.0);
                vec2 uv = vec2(dot(maskRow0, p), dot(maskRow1, p));
                float inside = step(0.0, uv.x) * step(uv.x, 1.0) * step(0.0, uv.y) * step(uv.y, 1.0);
                float a = inside * texture(maskTex, maskRect.xy + uv * maskRect.zw).a;
                // The mask's shape is where it is at least half opaque, with a one-pixel soft edge.
                float w = max(fwidth(a) * 0.5, 0.001);
                float m = smoothstep(0.5 - w, 0.5 + w, a);
                if (maskInverted == 1) m = 1.0 - m;
                c *= m;
            }
            finalColor = c;
        }
        """;

    public readonly Shader Shader;
    readonly int locFlash, locSaturation, locBrightness, locUseMask, locInverted, locRow0, locRow1, locRect, locMask;

    public EffectShader()
    {
        Shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        // When compiling fails raylib can hand back its default shader, which counts as valid, so
        // the id is compared as well; otherwise draws would go on without their effects.
        if (!RL.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The colour-effect shader did not compile on this OpenGL driver.");
        // Each name must match a uniform in the fragment source exactly: an unknown name gives -1,
        // and values set there are dropped without an error.
        locFlash = RL.GetShaderLocation(Shader, "flash");
        locSaturation = RL.GetShaderLocation(Shader, "saturation");
        locBrightness = RL.GetShaderLocation(Shader, "brightness");
        locUseMask = RL.GetShaderLocation(Shader, "useMask");
        locInverted = RL.GetShaderLocation(Shader, "maskInverted");
        locRow0 = RL.GetShaderLocation(Shader, "maskRow0");
        locRow1 = RL.GetShaderLocation(Shader, "maskRow1");
        locRect = RL.GetShaderLocation(Shader, "maskRect");
        locMask = RL.GetShaderLocation(Shader, "maskTex");
    }

    /// <summary>Sets the uniforms of one draw; the shader must be active and the batch empty.</summary>
    public void Set(in DrawEffect e, RTexture? mask)
    {
        RL.SetShaderValue(Shader, locFlash, e.Flash, ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, locSaturation, e.Saturation, ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, locBrightness, e.Brightness, ShaderUniformDataType.Float);
        RL.SetShaderValue(Shader, locUseMask, mask.HasValue ? 1 : 0, ShaderUniformDataType.Int);
        // Without a mask the remaining uniforms keep the values of an earlier draw, which does no
        // harm because useMask is 0.
        if (mask is not { } m) return;
        var t = e.CanvasToMaskUv;
        // Each vector holds one matrix column, so the shader's dot product with (x, y, 1) gives u
        // = M11 * x + M21 * y + M31. With M11 = 0.005, M21 = 0 and M31 = -0.5, canvas x 100 to 300
        // spans u 0 to 1.
        RL.SetShaderValue(Shader, locRow0, new Vector3(t.M11, t.M21, t.M31), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(Shader, locRow1, new Vector3(t.M12, t.M22, t.M32), ShaderUniformDataType.Vec3);
        // Places the mask inside a larger texture: with X = 0.5 and Width = 0.5, u = 0.5 samples
        // at 0.5 + 0.5 * 0.5 = 0.75.
        var r = e.MaskUvRect;
        // An unset rectangle means the whole texture.
        var rect = r.Width == 0 && r.Height == 0 ? new Vector4(0, 0, 1, 1) : new Vector4(r.X, r.Y, r.Width, r.Height);
        RL.SetShaderValue(Shader, locRect, rect, ShaderUniformDataType.Vec4);
        RL.SetShaderValue(Shader, locInverted, e.MaskInverted ? 1 : 0, ShaderUniformDataType.Int);
        BindMask(m);
    }

    /// <summary>Binds the mask texture again (the library forgets extra textures whenever its batch is drawn).</summary>
    public void BindMask(RTexture mask) => RL.SetShaderValueTexture(Shader, locMask, mask);

    /// <summary>
    /// Frees only the GPU program; mask textures are left to whoever passed them in.
    /// </summary>
    public void Dispose() => RL.UnloadShader(Shader);
}
