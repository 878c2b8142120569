#version 330
// Bloom, pass 1: a 5 x 5 Gaussian blur with taps a texel and a half apart.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texelSize;
out vec4 finalColor;

void main()
{
    float weights[5] = float[](1.0, 4.0, 6.0, 4.0, 1.0);
    vec3 sum = vec3(0.0);
    for (int y = 0; y < 5; y++)
    {
        for (int x = 0; x < 5; x++)
        {
            vec2 offset = vec2(float(x - 2), float(y - 2)) * 1.5 * texelSize;
            sum += texture(texture0, fragTexCoord + offset).rgb * weights[x] * weights[y];
        }
    }
    finalColor = vec4(sum / 256.0, 1.0);
}
