#version 330
// A soft ring of light over a round sprite: brightest just inside its rim, fading to nothing
// at the rim and towards the middle.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;

void main()
{
    float coverage = texture(texture0, fragTexCoord).a;
    float d = distance(fragTexCoord, vec2(0.5)) * 2.0;
    float ring = smoothstep(1.0, 0.78, d) * (0.25 + 0.75 * smoothstep(0.35, 0.8, d));
    finalColor = vec4(fragColor.rgb, fragColor.a * ring * coverage);
}
