using Kelm.Desktop;
using Kelm.Engine.Raylib;

NativeHeap.ReturnFreedMemory();

return DesktopOptions.CreateCommand(DesktopGame.Run).Parse(args).Invoke();
