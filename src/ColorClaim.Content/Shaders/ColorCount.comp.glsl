#version 430
// GL twin of the C# counting kernel "CSMain" (ColorCountProgram), for GL 4.3 compute: groups of 8 x 8 threads,
// one texel each. Each group counts into shared memory first and then adds its totals with one atomic per colour,
// several times cheaper than an atomic per texel. A table colour becomes RGBA8 as on the CPU (clamp, x 255, round
// half to even); a texel counts for every entry it equals. Each z layer of a dispatch counts again.
layout(local_size_x = 8, local_size_y = 8, local_size_z = 1) in;
uniform sampler2D InputImage;
uniform ivec2 _TexSize;
layout(std430, binding = 0) readonly buffer ColorsBuffer { vec4 colors[]; };
layout(std430, binding = 1) buffer ColorsCountBuffer { int counts[]; };
shared uint groupCounts[64];
shared uint table[64];

// A table colour as the RGBA8 texel it is stored as: clamped, times 255, rounded half to even.
uint pack(vec4 c)
{
    uvec4 b = uvec4(roundEven(clamp(c, 0.0, 1.0) * 255.0));
    return b.r | (b.g << 8u) | (b.b << 16u) | (b.a << 24u);
}

void main()
{
    uint n = uint(colors.length());
    uint local = min(n, 64u);
    uint li = gl_LocalInvocationIndex;
    for (uint i = li; i < local; i += 64u) { groupCounts[i] = 0u; table[i] = pack(colors[i]); }
    barrier();
    ivec2 p = ivec2(gl_GlobalInvocationID.xy);
    // Groups past the texture's edge count nothing there (texelFetch outside would be undefined).
    if (p.x < _TexSize.x && p.y < _TexSize.y)
    {
        uvec4 b = uvec4(round(texelFetch(InputImage, p, 0) * 255.0));
        uint texel = b.r | (b.g << 8u) | (b.b << 16u) | (b.a << 24u);
        for (uint i = 0u; i < local; i++)
            if (table[i] == texel) atomicAdd(groupCounts[i], 1u);
        for (uint i = 64u; i < n; i++)
            if (pack(colors[i]) == texel) atomicAdd(counts[i], 1);
    }
    barrier();
    for (uint i = li; i < local; i += 64u)
        if (groupCounts[i] != 0u) atomicAdd(counts[i], int(groupCounts[i]));
}
