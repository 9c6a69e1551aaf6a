namespace Frostbrush.Desktop.Rendering;

/// <summary>
/// The few shaders the desktop renderer uses, as GLSL 330 source. All share one vertex stage that hands the
/// world position and normal to the fragment stage. Kept cheap on purpose: software GL runs them per pixel.
/// </summary>
internal static class ShaderSources
{
    public const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The vertex stage for drawing many copies of one mesh in a single call: each copy brings its own model
    /// matrix and colour as attributes, and <c>mvp</c> holds only view and projection.
    /// </summary>
    public const string InstancedVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        in vec4 instanceColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = instanceColor;
            // Exact for boxes and planes under any scale; close enough for stretched round shapes.
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The instance's colour under one sun and a sky/floor fill, with a small highlight.</summary>
    public const string Lit =
        """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec3 lightDirection;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 toLight = -lightDirection;
            // Arena lighting comes from everywhere above: a main light, a weaker fill from the other side, the roof.
            float sun = max(dot(n, toLight), 0.0);
            float fill = max(dot(n, vec3(lightDirection.x, -lightDirection.y, lightDirection.z)), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 v = normalize(viewPosition - fragPosition);
            float shine = pow(max(dot(n, normalize(toLight + v)), 0.0), 32.0);
            vec3 c = fragColor.rgb * (0.66 + 0.16 * sky + 0.26 * sun + 0.16 * fill) + vec3(0.08 * shine);
            finalColor = vec4(min(c, vec3(1.0)), fragColor.a);
        }
        """;

    /// <summary>The ice before cleaning: dull and grey, with skate scratches tiled over it in world units.</summary>
    public const string WornIce =
        """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float scratchTile;
        out vec4 finalColor;
        void main()
        {
            float s = texture(texture0, fragPosition.xz / scratchTile).r;
            vec3 dull = colDiffuse.rgb * vec3(0.76, 0.77, 0.79);
            finalColor = vec4(dull * (0.80 + 0.40 * s), 1.0);
        }
        """;

    /// <summary>
    /// The cleaned ice, laid over the worn ice by the coverage mask: brighter, a touch blue, and glossy enough to
    /// mirror the arena lights. The mask ramps across its edges over a few cells, so where it reads half is the
    /// edge to a fraction of a cell: the lane is cut there, crisp at any distance, with about a pixel of softening.
    /// </summary>
    public const string FreshIce =
        """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec2 maskOrigin;
        uniform vec2 maskSize;
        uniform vec3 lightDirection;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            float m = texture(texture0, (fragPosition.xz - maskOrigin) / maskSize).r;
            float w = max(fwidth(m), 0.01);
            float a = smoothstep(0.5 - w, 0.5 + w, m);
            if (a < 0.004) discard;
            vec3 v = normalize(viewPosition - fragPosition);
            vec3 r = reflect(-v, vec3(0.0, 1.0, 0.0));
            float lights = 0.0;
            if (r.y > 0.05)
            {
                // Rows of lamps under the roof, seen mirrored in the wet ice.
                vec2 hit = fragPosition.xz + r.xz * ((16.0 - fragPosition.y) / r.y);
                vec2 cell = fract(hit / vec2(10.0, 8.0)) - 0.5;
                lights = smoothstep(0.24, 0.0, length(cell * vec2(1.6, 1.0)));
            }
            float sun = pow(max(dot(r, -lightDirection), 0.0), 20.0);
            float grazing = pow(1.0 - clamp(v.y, 0.0, 1.0), 4.0);
            vec3 c = vec3(0.84, 0.92, 1.0) + 0.14 * lights + 0.20 * sun + 0.12 * grazing * vec3(0.55, 0.72, 1.0);
            c += 0.05 * (4.0 * a * (1.0 - a));
            finalColor = vec4(min(c, vec3(1.0)), a * 0.93);
        }
        """;

    /// <summary>The vertex stage of the screen-space passes: textured quads drawn in 2D, as raylib draws textures.</summary>
    public const string ScreenVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Shrinks a picture: four filtered taps around each new pixel, so a 2x2 (or, from twice as far, 4x4) block
    /// of the source is averaged instead of one pixel of it picked and the rest dropped.
    /// </summary>
    public const string BlurDownsample =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 tapOffset;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord + vec2(-tapOffset.x, -tapOffset.y)).rgb
                   + texture(texture0, fragTexCoord + vec2( tapOffset.x, -tapOffset.y)).rgb
                   + texture(texture0, fragTexCoord + vec2(-tapOffset.x,  tapOffset.y)).rgb
                   + texture(texture0, fragTexCoord + vec2( tapOffset.x,  tapOffset.y)).rgb;
            finalColor = vec4(c * 0.25, 1.0);
        }
        """;

    /// <summary>
    /// One direction of a separable Gaussian blur (run once across, once down). Nine weights, read in five filtered
    /// taps: each off-centre tap sits between two texels at the point where the filtering mixes them in the
    /// weights' ratio. <c>texelStep</c> is one texel (times the spread) along the pass's direction.
    /// </summary>
    public const string BlurGaussian =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelStep;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.2270270270;
            vec2 near = texelStep * 1.3846153846;
            vec2 far = texelStep * 3.2307692308;
            c += (texture(texture0, fragTexCoord + near).rgb + texture(texture0, fragTexCoord - near).rgb) * 0.3162162162;
            c += (texture(texture0, fragTexCoord + far).rgb + texture(texture0, fragTexCoord - far).rgb) * 0.0702702703;
            finalColor = vec4(c, 1.0);
        }
        """;
}
