/*
 * Hands the arguments to LightfingerCommand and returns its result as the exit code.
 */
using Lightfinger.Hosting;

return LightfingerCommand.Run(args);
