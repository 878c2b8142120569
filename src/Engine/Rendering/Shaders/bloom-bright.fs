#version 330
// Bloom, pass 0: keeps what is brighter than the threshold, averaging four
// source pixels into each pixel of the smaller target.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;
out vec4 finalColor;

const float threshold = 0.7;

void main()
{
    vec3 sum = vec3(0.0);
    sum += texture(texture0, fragTexCoord + texelSize * vec2(-1.0, -1.0)).rgb;
    sum += texture(texture0, fragTexCoord + texelSize * vec2(1.0, -1.0)).rgb;
    sum += texture(texture0, fragTexCoord + texelSize * vec2(-1.0, 1.0)).rgb;
    sum += texture(texture0, fragTexCoord + texelSize * vec2(1.0, 1.0)).rgb;
    vec3 c = sum * 0.25;
    float brightness = max(c.r, max(c.g, c.b));
    float keep = clamp((brightness - threshold) / (1.0 - threshold), 0.0, 1.0);
    finalColor = vec4(c * keep, 1.0);
}
