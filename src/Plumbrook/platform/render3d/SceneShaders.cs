/*
 * Compiles two GPU programs from the GLSL below and hands each out as a raylib material, picked by
 * the shader's lit flag. Both entry points first compare the loaded generation with
 * GraphicsDevice.generation and reload everything when they differ. Light values stay in the lit
 * program as uniforms, so SetLighting has to run before the draws it should affect.
 */
using Rl = Raylib_cs.Raylib;

namespace Plumbrook.Platform;

/// <summary>The GPU programs behind <see cref="Shader"/>: one lit by a directional light and ambient light, one unlit.</summary>
internal static class SceneShaders
{
    /// <summary>
    /// raylib binds these attribute and matrix names by itself, so renaming one breaks the link.
    /// The normal's w of 0 keeps translation out of it.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 normal;
        out vec4 tint;
        void main()
        {
            tint = vertexColor;
            normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDirection points the way the light travels, hence the minus. With ambient 0.45 and
    /// light 0.5, a face towards the light gets 0.95 of its colour and one turned away 0.45; alpha
    /// is untouched.
    /// </summary>
    const string LitFragment = """
        #version 330
        in vec3 normal;
        in vec4 tint;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            float facing = max(dot(normalize(normal), -lightDirection), 0.0);
            vec4 base = colDiffuse * tint;
            finalColor = vec4(base.rgb * (ambient + lightColor * facing), base.a);
        }
        """;

    const string UnlitFragment = """
        #version 330
        in vec3 normal;
        in vec4 tint;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse * tint; }
        """;

    static Raylib_cs.Material lit, unlit;
    static int lightDirectionLoc, lightColorLoc, ambientLoc;
    static int loadedGeneration;

    /// <summary>
    /// The struct is copied but its Maps pointer is shared, so a colour written there lasts until
    /// the next write.
    /// </summary>
    public static Raylib_cs.Material For(Shader shader)
    {
        EnsureLoaded();
        return shader.lit ? lit : unlit;
    }

    /// <summary>Sets the light of the scene as it is now on the lit program.</summary>
    public static unsafe void SetLighting(Vector3 direction, Vector3 color, Vector3 ambientColor)
    {
        EnsureLoaded();
        var s = lit.Shader;
        Rl.SetShaderValue(s, lightDirectionLoc, &direction, Raylib_cs.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s, lightColorLoc, &color, Raylib_cs.ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s, ambientLoc, &ambientColor, Raylib_cs.ShaderUniformDataType.Vec3);
    }

    static void EnsureLoaded()
    {
        if (loadedGeneration == GraphicsDevice.generation) return;
        lit = Load(LitFragment);
        unlit = Load(UnlitFragment);
        lightDirectionLoc = Rl.GetShaderLocation(lit.Shader, "lightDirection");
        lightColorLoc = Rl.GetShaderLocation(lit.Shader, "lightColor");
        ambientLoc = Rl.GetShaderLocation(lit.Shader, "ambient");
        // Set last, so a load that throws is tried again on the next call.
        loadedGeneration = GraphicsDevice.generation;
    }

    static Raylib_cs.Material Load(string fragment)
    {
        var material = Rl.LoadMaterialDefault();
        material.Shader = Rl.LoadShaderFromMemory(Vertex, fragment);
        if (!Rl.IsShaderValid(material.Shader)) throw new InvalidOperationException("the GPU did not accept the scene's shaders");
        return material;
    }
}
