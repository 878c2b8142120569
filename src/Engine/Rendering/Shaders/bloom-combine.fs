#version 330
// Bloom, pass 2: the picture with its blurred bright parts added on top.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _BloomTex;
out vec4 finalColor;

const float intensity = 1.2;

void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    vec3 glow = texture(_BloomTex, fragTexCoord).rgb;
    finalColor = vec4(min(c.rgb + glow * intensity, vec3(1.0)), c.a);
}
