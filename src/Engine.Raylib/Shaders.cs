/*
 * Supplies GLSL sources for two vertex and fragment pairs, one placing each instance by its own
 * matrix and one carrying a colour per vertex. Both vertex stages hand on a world-space normal and
 * position, which the fragment stages pass to one spliced-in shade function. The out names of a
 * vertex stage must match the in names of its fragment stage, or the value is lost at linking.
 */
namespace Trenchline.Engine.Raylib;

/// <summary>GLSL 330 sources: one directional light plus ambient, with a little distance haze.</summary>
internal static class Shaders
{
    /// <summary>
    /// The instance matrix already takes the vertex to world space, so mvp must only go from world
    /// to clip space.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec3 fragPos;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragPos = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Unlike the instanced stage, mvp is applied to the untransformed vertex and must already
    /// include matModel, which alone feeds lighting and haze.
    /// </summary>
    public const string VertexColourVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragNormal;
        out vec3 fragPos;
        out vec4 fragColour;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = mat3(matModel) * vertexNormal;
            fragColour = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDir points the way the light travels, hence the negation, and must be unit length
    /// because only the normal is normalised. Haze stops at 0.6: density 0.01 gives about 0.39 at
    /// distance 50, but 0.86 at 200 is capped, leaving 40% of the surface's colour.
    /// </summary>
    private const string LightingFunction = """
        uniform vec3 lightDir;
        uniform vec3 lightColour;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 hazeColour;
        uniform float hazeDensity;
        vec3 shade(vec3 albedo, vec3 normal, vec3 pos)
        {
            vec3 n = normalize(normal);
            float d = max(dot(n, -lightDir), 0.0);
            vec3 c = albedo * (ambient + lightColour * d);
            float dist = length(viewPos - pos);
            float haze = 1.0 - exp(-hazeDensity * dist);
            return mix(c, hazeColour, clamp(haze, 0.0, 0.6));
        }
        """;

    /// <summary>
    /// The version directive has to come first, so it is prepended here and kept out of the shared
    /// lighting text.
    /// </summary>
    public const string InstancedFragment = "#version 330\nin vec3 fragNormal;\nin vec3 fragPos;\nuniform vec4 colDiffuse;\nout vec4 finalColor;\n"
        + LightingFunction + """

        void main()
        {
            finalColor = vec4(shade(colDiffuse.rgb, fragNormal, fragPos), colDiffuse.a);
        }
        """;

    /// <summary>
    /// The tint multiplies the vertex colour before lighting, so white leaves it unchanged; alpha
    /// skips shading, and 0.5 times 0.5 gives 0.25.
    /// </summary>
    public const string VertexColourFragment = "#version 330\nin vec3 fragNormal;\nin vec3 fragPos;\nin vec4 fragColour;\nuniform vec4 colDiffuse;\nout vec4 finalColor;\n"
        + LightingFunction + """

        void main()
        {
            vec4 albedo = fragColour * colDiffuse;
            finalColor = vec4(shade(albedo.rgb, fragNormal, fragPos), albedo.a);
        }
        """;
}
