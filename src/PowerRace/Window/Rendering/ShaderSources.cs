namespace PowerRace.Desktop.Window.Rendering;

/// <summary>
/// GLSL 330 of the three surface looks. Positions, normals, the light and the camera are all in the
/// world's own left-handed numbers; only the view matrix mirrors them for raylib.
/// </summary>
internal static class ShaderSources
{
    // The sun and the sky/ground ambient are worked out per vertex: the scenery is flat-shaded, so every
    // vertex of a face has the face's normal and the light is the same across it, and under a software
    // rasteriser each fragment's lighting was most of the frame. Fog stays per fragment, since distance is
    // not linear across a face.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        out vec3 fragWorld;
        out vec4 fragColor;
        void main() {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            float sun = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            fragColor = vec4(vertexColor.rgb * (ambient + lightColor * sun), vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragWorld;
        out vec4 fragColor;
        void main() {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lit and unlit surfaces share it: the light, if any, is already in the colour.
    public const string FogFragment = """
        #version 330
        in vec3 fragWorld;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main() {
            vec4 base = colDiffuse * fragColor;
            float fog = clamp((distance(fragWorld, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(base.rgb, fogColor, fog * fog * (3.0 - 2.0 * fog)), base.a);
        }
        """;

    // What the fog shader gives a surface that lies wholly nearer than the fog's start, where the fog adds
    // nothing: under a software rasteriser the fog's per-fragment distance is a good part of a frame.
    public const string UnfoggedFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            finalColor = colDiffuse * fragColor;
        }
        """;

    // The sky's gradient, beams and particles: their vertex colours as they stand. The built-in shader would also read
    // a white texture for every pixel of half the screen, which under a software rasteriser costs as much as the rest
    // of its work.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() {
            finalColor = fragColor;
        }
        """;

    // The melt: once active, a front falls from the top of the object to the height of the melt origin at
    // meltSpeed units a second; whatever lies above the front slumps onto it and runs outwards from the
    // origin like wax, with a ripple, and glows; a hot band shows just below the front.
    public const string MeltVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec4 meltOrigin;
        uniform float meltSpeed;
        uniform int meltActive;
        uniform float meltStart;
        uniform float meltTop;
        uniform float time;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragHeat;
        void main() {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = mat3(matNormal) * vertexNormal;
            float heat = 0.0;
            if (meltActive != 0) {
                float elapsed = max(time - meltStart, 0.0);
                float front = max(meltTop - max(meltSpeed, 0.0) * elapsed, meltOrigin.y);
                float above = world.y - front;
                if (above > 0.0) {
                    vec2 away = world.xz - meltOrigin.xz;
                    float ripple = sin(world.x * 6.0 + elapsed * 3.0) * sin(world.z * 5.0 - elapsed * 2.5);
                    world.y = front + above * 0.12 + 0.04 * ripple;
                    world.xz = meltOrigin.xz + away * (1.0 + min(above, 2.5) * 0.3);
                    n = mix(normalize(n), vec3(0.0, 1.0, 0.0), 0.65);
                    heat = 1.0;
                } else {
                    heat = clamp(1.0 + above / 0.5, 0.0, 1.0);
                }
            }
            fragWorld = world.xyz;
            fragNormal = n;
            fragColor = vertexColor;
            fragHeat = heat;
            gl_Position = matProjection * matView * world;
        }
        """;

    public const string MeltFragment = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragHeat;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float time;
        out vec4 finalColor;
        void main() {
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec4 base = colDiffuse * fragColor;
            vec3 lit = base.rgb * (ambient + lightColor * sun);
            float pulse = 0.75 + 0.25 * sin(time * 7.0 + fragWorld.x * 3.0 + fragWorld.z * 2.0);
            vec3 hot = vec3(1.0, 0.42, 0.08) * pulse;
            lit = mix(lit, hot, fragHeat * 0.7) + hot * fragHeat * 0.35;
            float fog = clamp((distance(fragWorld, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * fog * (3.0 - 2.0 * fog)), base.a);
        }
        """;
}
