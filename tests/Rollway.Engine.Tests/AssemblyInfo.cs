[assembly: Rollway.Testing.FailOnUnexpectedErrors]
