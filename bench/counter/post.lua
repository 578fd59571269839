-- wrk: the game's POST, "command=play" as a URL-encoded form.
wrk.method = "POST"
wrk.body = "command=play"
wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
