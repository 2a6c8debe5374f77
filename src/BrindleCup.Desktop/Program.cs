using BrindleCup.Desktop.Cli;
using BrindleCup.Desktop.Raylib;

return App.Run(args, RaylibHost.Run, Console.Out, Console.Error);
