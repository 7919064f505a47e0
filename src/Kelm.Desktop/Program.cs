using Kelm.Desktop;

return DesktopOptions.CreateCommand(DesktopGame.Run).Parse(args).Invoke();
