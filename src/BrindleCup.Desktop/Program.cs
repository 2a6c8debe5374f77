using BrindleCup.Desktop.Cli;
using BrindleCup.Desktop.Raylib;

return App.Main(args, RaylibHost.Run, Console.Out, Console.Error);
