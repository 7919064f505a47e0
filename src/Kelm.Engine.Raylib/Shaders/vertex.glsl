// One source for every program. The backend defines the shader's kind (UI, MODEL, ...) and its variants.
layout(location = 0) in vec3 aPosition;
layout(location = 1) in vec2 aUv;
layout(location = 2) in vec4 aColor;
layout(location = 3) in vec3 aNormal;
layout(location = 4) in float aBone;

uniform mat4 uViewProjection;
uniform mat4 uLocalToWorld;
uniform vec4 uColor;
uniform vec4 uCameraPosition;
uniform vec4 uCameraForward;
uniform vec4 _MainTex_ST;

out vec2 vUv;
out vec4 vColor;

#ifdef BONES
uniform mat4 uBones[32];
#endif

#ifdef LIT
out vec3 vNormal;
#endif

#ifdef OUTLINE
uniform vec4 _OutlineWidth;
#endif

#ifdef EFFECT
out float vGlow;
#endif

#ifdef INK
uniform mat4 paintCameraVP;
out vec2 vMaskUv;
#endif

#ifdef WORLD
uniform vec4 _CenterPos, _Radius, _Curved;
uniform vec4 _FogColor, _FogStart, _FogEnd, _FogHeightStart, _FogHeightEnd;
out float vFog;

vec3 bend(vec3 p) {
  float angle = (p.z - _CenterPos.z) * _Radius.x;
  float height = p.y - _CenterPos.y;
  vec3 bent = vec3(p.x, _CenterPos.y + height * cos(angle), _CenterPos.z + height * sin(angle));
  return mix(p, bent, _Radius.x == 0.0 ? 0.0 : _Curved.x);
}

float ramp(float from, float to, float x) {
  return to > from ? clamp((x - from) / (to - from), 0.0, 1.0) : 0.0;
}

// Thickens with distance, and tall things rise out of it.
float fog(vec3 p) {
  float far = ramp(_FogStart.x, _FogEnd.x, distance(p, uCameraPosition.xyz));
  return far * far * _FogColor.a * (1.0 - 0.5 * ramp(_FogHeightStart.x, _FogHeightEnd.x, p.y));
}
#endif

#if defined(WORLD) && defined(SCENERY)
uniform vec4 _PlayerPosition, _PlayerPosition2, _PlayerPosition3, _PlayerRaidus;

vec3 pushedBy(vec3 unit, vec3 p) {
  vec2 away = p.xz - unit.xz;
  float reach = length(away) + 0.001;
  float push = clamp(1.0 - reach / max(_PlayerRaidus.x, 0.001), 0.0, 1.0);
  return vec3(away.x / reach, -0.6, away.y / reach) * push * 0.6;
}
#endif

void main() {
#ifdef BONES
  mat4 toWorld = uBones[int(aBone + 0.5)];
#else
  mat4 toWorld = uLocalToWorld;
#endif
  vec3 local = aPosition;
#ifdef OUTLINE
  // Models are not textured; their u says how much of the outline a detail goes without.
  local += aNormal * _OutlineWidth.x * (1.0 - aUv.x);
#endif
  vec3 world = (toWorld * vec4(local, 1.0)).xyz;

  vUv = aUv * _MainTex_ST.xy + _MainTex_ST.zw;
  vColor = aColor * uColor;
#ifdef LIT
  vNormal = mat3(toWorld) * aNormal;
  vColor.a = aColor.a;
#endif
#ifdef EFFECT
  vGlow = aNormal.x;
#endif
#ifdef INK
  vMaskUv = (paintCameraVP * vec4(world, 1.0)).xy * 0.5 + 0.5;
#endif

#ifdef WORLD
#ifdef SCENERY
  world += aBone * (pushedBy(_PlayerPosition.xyz, world) + pushedBy(_PlayerPosition2.xyz, world)
    + pushedBy(_PlayerPosition3.xyz, world));
#endif
  vFog = fog(world);
  world = bend(world);
#ifndef LIT
  // A little nearer along the line of sight, so that what lies on the ground is never lost in it.
  world += normalize(uCameraPosition.xyz - world) * (0.2 + aNormal.y);
#endif
  gl_Position = uViewProjection * vec4(world, 1.0);
#else
  // Nothing of the UI is cut off by its z. A model is only ever hidden by itself, so its depth is its own.
  gl_Position = uViewProjection * vec4(world, 1.0);
  gl_Position.z = 0.0;
#ifdef LIT
  float depthRange = 40.0 * length(uLocalToWorld[1].xyz);
  gl_Position.z = dot(world - uLocalToWorld[3].xyz, uCameraForward.xyz) / depthRange * gl_Position.w;
#endif
#endif
}
