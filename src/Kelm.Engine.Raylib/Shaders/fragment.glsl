// Textures and results have premultiplied alpha, so that covering and adding light share one blend mode.
in vec2 vUv;
in vec4 vColor;
out vec4 result;

uniform sampler2D _MainTex;
uniform vec4 uAdditive;

#ifdef WORLD
uniform vec4 _FogColor;
in float vFog;
#endif

vec4 texel() {
#ifdef TEXTURED
  return texture(_MainTex, vUv);
#else
  return vec4(1.0);
#endif
}

vec4 premultiply(vec4 color) {
  return vec4(color.rgb * color.a, color.a);
}

float luminance(vec3 color) {
  return dot(color, vec3(0.299, 0.587, 0.114));
}

#if defined(LIT)
in vec3 vNormal;
uniform vec4 uColor, uLightDirection, uLightColor, uCameraForward;
uniform vec4 _Alpha, _Fade, _FadeTex_ST, _FinalColor, _FinalColorWeight, _LookColor, _OutlineColor;
uniform sampler2D _FadeTex;

const vec3 shadowTint = vec3(0.60, 0.64, 0.86);

vec3 toon() {
  vec3 base = vColor.rgb * texel().rgb;
  vec3 normal = normalize(vNormal);
  float facing = dot(normal, -uLightDirection.xyz);
  float light = 0.62 * smoothstep(0.0, 0.08, facing) + 0.38 * smoothstep(0.48, 0.56, facing);
#ifdef MODEL
  base = mix(base, _LookColor.rgb * (0.55 + 0.7 * luminance(base)), _LookColor.a);
#endif
  vec3 color = base * mix(shadowTint, uLightColor.rgb, light);
#ifdef MODEL
  float rim = 1.0 + dot(normal, uCameraForward.xyz);
  color += 0.13 * smoothstep(0.55, 0.65, rim) * smoothstep(0.1, 0.4, facing);
#endif
  return mix(base, color, vColor.a);
}

vec4 shade() {
#ifdef OUTLINE
  vec3 color = _OutlineColor.rgb;
#else
  vec3 color = mix(toon(), _FinalColor.rgb, _FinalColorWeight.x * 0.75);
#endif
#ifdef WORLD
  color = mix(color, _FogColor.rgb, vFog);
#endif
  float alpha = 1.0;
#ifdef FADED
  float grain = texture(_FadeTex, gl_FragCoord.xy / 64.0 * _FadeTex_ST.xy).r;
  alpha = uColor.a * _Alpha.x * (1.0 - _Fade.x * mix(0.8, 1.0, grain));
#endif
  return premultiply(vec4(color, alpha));
}

#elif defined(BLUR)
uniform vec4 _Parameter, uBlurStep;

// A nine-texel Gaussian in five filtered taps.
vec4 shade() {
  vec2 along = uBlurStep.xy * (1.0 + _Parameter.x * 0.5);
  vec4 sum = texture(_MainTex, vUv) * 0.227;
  sum += (texture(_MainTex, vUv + along * 1.385) + texture(_MainTex, vUv - along * 1.385)) * 0.3162;
  sum += (texture(_MainTex, vUv + along * 3.231) + texture(_MainTex, vUv - along * 3.231)) * 0.0703;
  return sum;
}

#elif defined(INK)
in vec2 vMaskUv;
uniform sampler2D _BlitTex;
uniform vec4 fadeoutProgress;

vec4 shade() {
  float left = 1.0 - texture(_BlitTex, vMaskUv).a;
  return texel() * premultiply(vColor) * left * clamp(fadeoutProgress.x, 0.0, 1.0);
}

#elif defined(SECTOR)
uniform vec4 _Angle;

// The mesh's texture coordinates span the whole disc; +v is the middle of the sector.
vec4 shade() {
  vec2 spoke = vUv - 0.5;
  float inside = _Angle.x * 0.5 - degrees(abs(atan(spoke.x, spoke.y)));
  return texel() * premultiply(vColor) * clamp(inside + 1.0, 0.0, 1.0);
}

#elif defined(FOGOFWAR)
uniform vec4 _BlendFactor, _Unexplored, _Explored;

vec4 shade() {
  vec4 state = texel();
  vec2 seenAndExplored = mix(state.rg, state.ba, _BlendFactor.x);
  return premultiply(mix(_Unexplored, _Explored, seenAndExplored.y)) * vColor.a * (1.0 - seenAndExplored.x);
}

#elif defined(EFFECT)
in float vGlow;

vec4 shade() {
  vec4 color = texel() * premultiply(vColor);
  color.a *= 1.0 - vGlow;
#ifdef WORLD
  color *= 1.0 - vFog;
#endif
  return color;
}

#else
vec4 shade() {
  vec4 color = texel() * premultiply(vColor);
#ifdef UIGREY
  color.rgb = vec3(luminance(color.rgb));
#endif
  return color;
}
#endif

void main() {
  result = shade();
  result.a *= 1.0 - uAdditive.x;
}
