using Kelm.Desktop;
using Kelm.Engine.Raylib;
using Kelm.Game;

CodeWrittenInPlace.Restart();
NativeHeap.ReturnFreedMemory();

// Until the lobby, which collects what the start left all at once.
HeapCompaction.HoldOffThroughStart();

return DesktopOptions.CreateCommand(DesktopGame.Run).Parse(args).Invoke();
