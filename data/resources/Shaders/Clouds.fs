#version 330
// A dissolve of the top of the picture into its mask: where the mask falls below the progress the
// dissolve colour shows, over a soft edge as wide as the gradient. The mask scrolls with the
// offset (the camera's place), so the clouds drift past slower than the level.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _Mask;
uniform float _Gradient;
uniform float _Progress;
uniform vec4 _Offset;
uniform vec4 _Scale;
uniform vec4 _DissolveColor;
out vec4 finalColor;

void main()
{
    vec4 scene = texture(texture0, fragTexCoord);
    float mask = texture(_Mask, fract(fragTexCoord * _Scale.xy + _Offset.xy)).r;
    float amount = clamp((_Progress - mask) / max(_Gradient, 0.0001), 0.0, 1.0);
    // Clouds only in the upper part of the sky.
    amount *= smoothstep(0.72, 0.95, fragTexCoord.y);
    finalColor = vec4(mix(scene.rgb, _DissolveColor.rgb, amount * _DissolveColor.a), scene.a);
}
