namespace Kelm.Engine.Raylib;

/// <summary>What a program is compiled with besides its kind. Each name, in capitals, is defined in the source.</summary>
[Flags]
internal enum ProgramVariant
{
    None = 0,
    World = 1,
    Textured = 2,
    Bones = 4,
    Outline = 8,
    Faded = 16,
    Lit = 32,
}
