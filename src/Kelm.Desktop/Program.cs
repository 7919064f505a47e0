using Kelm.Desktop;
using Kelm.Engine.Raylib;

CodeWrittenInPlace.Restart();
NativeHeap.ReturnFreedMemory();

return DesktopOptions.CreateCommand(DesktopGame.Run).Parse(args).Invoke();
