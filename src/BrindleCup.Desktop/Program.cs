/*
 * Runs the app, returning its exit code.
 */
using BrindleCup.Desktop.Cli;
using BrindleCup.Desktop.Raylib;

// Comes first because it may replace Console.Out and Console.Error.
WindowsConsole.UseParentConsole();
return App.Run(args, RaylibHost.Run, Console.Out, Console.Error);
