// The command line (Cli) picks what runs; playing goes through GameLauncher, which builds the
// world and the window and runs the engine's one frame loop, Fireworks.Engine.Hosting.FrameLoop.
return Fireworks.App.Cli.Run(args);
