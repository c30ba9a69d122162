/*
 * Holds GLSL source text for one vertex stage and two fragment stages. The vertex outputs reach
 * the fragment inputs by name, so renaming one means editing the strings together. Both fragment
 * stages multiply the texture by colDiffuse and the vertex colour, after scaling the texture
 * coordinates by uvTransform.xy and then shifting them by uvTransform.zw.
 */
namespace ArTolvik.Platform.Raylib;

/// <summary>GLSL of the built-in "lit" and "unlit" shaders (OpenGL 3.3).</summary>
internal static class RaylibShaders
{
    /// <summary>
    /// The normal gets w = 0 so that a translation in matNormal cannot shift it; the position gets
    /// w = 1 so that the one in mvp applies.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir points from the light towards the surface, hence the minus, and is expected at unit
    /// length because only the normal is normalised here. A face turned to the light gets ambient +
    /// lightColor, one turned away ambient + 0.15 * lightColor; alpha is not lit.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec4 uvTransform;
        out vec4 finalColor;
        void main()
        {
            vec4 tex = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw);
            vec4 c = tex * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            // A little wrap-around light keeps the unlit side from going flat black.
            float fill = max(dot(n, lightDir), 0.0) * 0.15;
            vec3 light = ambient + lightColor * (diffuse + fill);
            finalColor = vec4(c.rgb * light, c.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw) * colDiffuse * fragColor;
        }
        """;
}
