// Placeholder entry point until the benchmark scenarios land.
return 0;
