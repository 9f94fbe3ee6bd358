return Fireworks.App.Cli.Run(args);
