using SnakeRunner;
using SnakeRunner.Cli;

return ProgramCommand.Run(args);
