/*
 * Passes the command-line arguments to ClientCommandLine.Run, whose result becomes the process
 * exit code.
 */
using Drevik.Client;

return ClientCommandLine.Run(args);
