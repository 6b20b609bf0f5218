#version 330
// Water with ripples. Each drop (x, y in the sprite's unit square, seconds since it fell) sends a
// ring out at 1 / _Params1.z units a second; the ring's height over its life is read from the
// wave profile in _GradTex. The rings bend what is seen (refraction, _Params2.z) and catch the
// light (reflection colour, _Params2.w) over the water colour.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _GradTex;
uniform vec4 _Drops[3];
uniform vec4 _Color;
uniform vec4 _Reflection;
uniform vec4 _Params1;
uniform vec4 _Params2;
out vec4 finalColor;

float height(vec2 p, float aspect)
{
    float h = 0.0;
    for (int i = 0; i < 3; i++)
    {
        vec4 drop = _Drops[i];
        vec2 delta = p - drop.xy;
        delta.x *= aspect;
        float age = drop.z - length(delta) * _Params1.z * 4.0;
        if (age < 0.0 || age > 1.0) continue;
        float wave = texture(_GradTex, vec2(age, 0.5)).a * 2.0 - 1.0;
        h += wave * (1.0 - age) * (1.0 - age);
    }
    return h;
}

void main()
{
    // The sprite's unit square with y up, and how much wider than high it is on screen.
    vec2 p = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y);
    float du = max(length(dFdx(fragTexCoord)), 1e-6);
    float dv = max(length(dFdy(fragTexCoord)), 1e-6);
    float aspect = dv / du;
    float e = 0.004;
    float h = height(p, aspect);
    vec2 slope = vec2(height(p + vec2(e, 0.0), aspect) - h, height(p + vec2(0.0, e), aspect) - h) / e;
    vec2 bent = p + slope * _Params2.z * 0.002;
    // Deeper water is darker; a bright line marks the surface.
    vec3 water = mix(_Color.rgb * 0.62, _Color.rgb * 1.12, smoothstep(0.0, 1.0, bent.y));
    float surface = smoothstep(0.90, 0.99, p.y);
    float glint = clamp(dot(normalize(vec3(-slope * 0.02, 1.0)), normalize(vec3(0.4, 0.6, 0.7))), 0.0, 1.0);
    vec3 lit = mix(water, _Reflection.rgb * 1.6, clamp(pow(glint, 24.0) * _Params2.w + abs(h) * 0.25 * _Params2.w, 0.0, 1.0));
    lit = mix(lit, vec3(1.0), surface * 0.6);
    finalColor = vec4(lit, _Color.a * texture(texture0, fragTexCoord).a);
}
